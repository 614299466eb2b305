using Coachline.Engine;
using Coachline.Scenes.City;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>
/// City jobs played on the real scene and driven, not teleported: the autopilot steers, throttles
/// and brakes the bus through the vehicle model, the physics world reports the zones.
/// </summary>
public class CityJobTests
{
    double Now(CityDriver d) => d.Host.Runtime.Clock.gameTime;

    [Fact]
    public void Level_1_from_the_job_panel_to_the_coin_panel()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var lv = CityLevels.All[0];
        Assert.Equal(LevelController.SceneStartBonus, d.Coins);

        // Job panel: select level 1, then start it.
        h.Press("JobPanel/Level1");
        Assert.True(d.Shown("JobPanel/Level1/Glow"));
        Assert.True(d.Controller.Selectbtn.interactable);
        h.Press("JobPanel/Select");
        Assert.True(d.Shown("LoadingPanellevel"));
        Assert.Equal(lv.Start.Position.X, d.Bus.transform.position.X, 1);
        Assert.Equal(lv.Start.Position.Z, d.Bus.transform.position.Z, 1);
        h.Until(() => d.LevelGroup(0).IsShown, 6, "level 1 shown");
        d.CloseKeyHelp();
        Assert.False(d.Shown("LoadingPanellevel"));
        Assert.True(d.Shown("KovCanvas"));
        Assert.Equal(lv.Passengers, d.WalkersLeft(0));

        // To the stop: the bus is held in the bay the moment it stands in both zones.
        d.DriveToStop(lv);
        Assert.True(d.Body.kinematic);
        Assert.False(d.Shown("/Level1/Stop/Park"));
        Assert.False(d.Shown("KovCanvas"));
        var heldAt = d.Bus.transform.position;
        h.Seconds(1);
        Assert.True(d.Shown("/Bus1/DoorCam"));
        Assert.True((d.Bus.transform.position - heldAt).Length() < 0.01f, "the held bus does not move");

        // Door: 2.5 s later the walkers walk in; each one that reaches the bus is counted and removed.
        h.Press("ui/DoorOpenBtn");
        Assert.True(d.Shown("/Bus1/DoorOpen"));
        Assert.False(d.Shown("ui/DoorOpenBtn"));
        h.Until(() => PlayerScript.Move, 3, "boarding started");
        Assert.True(d.Shown("/Bus1/PickCam"));
        Assert.True(d.Shown("ui/waitnigPassenger"));
        h.Until(() => d.WalkersLeft(0) == 0, 15, "every walker aboard");
        Assert.False(PlayerScript.Move);
        Assert.False(d.Body.kinematic);
        Assert.True(d.Shown("/Level1/ArrowDrop"));
        Assert.True(d.Shown("/Level1/MapRoad"));
        Assert.False(d.Shown("/Level1/ArrowPick"));
        Assert.True(d.Shown("KovCanvas"));

        // To the drop-off: 20000 at once, the passengers get off, the level's content goes.
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        double droppedAt = Now(d);
        Assert.Equal(before + PassengerService.DropOffReward, d.Coins);
        Assert.True(d.Body.kinematic);
        Assert.False(d.LevelGroup(0).IsShown);
        Assert.True(d.Shown("/DropChars/Level1/Char1"));

        // 2.5 s later the victory panel and the 500 bonus; then the coin panel and the record.
        h.Until(() => d.Shown("victoryPanel"), 4, "victory panel");
        Assert.InRange(Now(d) - droppedAt, 2.5 - 1e-6, 2.5 + 2.0 / 60);
        Assert.Equal(before + PassengerService.DropOffReward + CheckpointsNew.LevelBonus, d.Coins);
        Assert.Equal(0, h.Prefs.ReadInt("l1"));
        h.Until(() => d.Shown("coinpan"), 5, "coin panel");
        Assert.False(d.Shown("victoryPanel"));
        Assert.Equal(1, h.Prefs.ReadInt("l1"));
        Assert.True(h.Find("JobPanel/Level1/Tick").active);
        Assert.Equal(1, h.Prefs.ReadInt("levelsVeltrano"));
        Assert.False(d.Shown("/DropChars/Level1/Char1"));
        Assert.Empty(h.Log.Errors);

        // Its four buttons wait while the bar under them fills, a step a second; a key does nothing meanwhile.
        string[] buttons = ["coinpan/LevelList", "coinpan/Restart", "coinpan/Store", "coinpan/Home"];
        Assert.All(buttons, b => Assert.False(h.Get<Button>(b).interactable));
        Assert.True(d.Shown("coinpan/Countdown/Step1"));
        h.Input.TapKey(Key.R);
        h.Step(); h.Step();
        Assert.True(d.Shown("coinpan"));
        h.Seconds(3.05);
        Assert.True(d.Shown("coinpan/Countdown/Step4"));
        Assert.False(d.Shown("coinpan/Countdown/Step3"));
        Assert.All(buttons, b => Assert.False(h.Get<Button>(b).interactable));
        h.Seconds(1);
        Assert.All(buttons, b => Assert.True(h.Get<Button>(b).interactable));

        // The coin panel's level list brings the job panel back, level 1 ticked, another 5000 paid.
        int end = d.Coins;
        h.PressWhenUsable("coinpan/LevelList");
        h.Step();
        Assert.Equal(end + LevelController.SceneStartBonus, d.Coins);
        Assert.True(d.Shown("JobPanel/Level1/Tick"));
        Assert.False(d.Shown("JobPanel/Level2/Tick"));
    }

    public static TheoryData<int> EveryLevel()
    {
        var t = new TheoryData<int>();
        foreach (var lv in CityLevels.All) t.Add(lv.Index);
        return t;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_city_level_can_be_driven_to_the_end(int index)
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var lv = CityLevels.All[index];
        double started = Now(d);
        d.StartJob(index);
        Assert.Equal(lv.Passengers, d.WalkersLeft(index));
        // Every other job starts on a nearly dry tank: the autopilot buys fuel on the refuel panel.
        bool dry = index % 2 == 1;
        h.Step();
        int coinsAtStart = d.Coins;
        long framesAtStart = h.Runtime.Clock.frameCount;
        if (dry) fuelbar.health = 2f;
        d.DriveToStop(lv);
        if (dry)
        {
            Assert.Equal(coinsAtStart - Refuel.LargePrice - (lv.ThroughTollPlaza ? ToolPlazaController.TollPrice : 0), d.Coins);
            // A full tank, drained by a frame's share on every frame since (a job through the toll plaza drives longer).
            float drained = fuelbar.DrainPerFrame * (h.Runtime.Clock.frameCount - framesAtStart);
            Assert.True(fuelbar.health > fuelbar.Capacity - drained - 0.05f && fuelbar.health > 75f, $"bought a full tank, {fuelbar.health} left");
        }
        d.Board(lv);
        Assert.Equal(0, d.WalkersLeft(index));
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        h.Until(() => d.Shown("coinpan"), 8, "coin panel");
        Assert.Equal(before + PassengerService.DropOffReward + CheckpointsNew.LevelBonus, d.Coins);
        Assert.Equal(1, h.Prefs.ReadInt("l" + lv.Number));
        Assert.True(h.Find($"JobPanel/Level{lv.Number}/Tick").active);
        // A job is a short drive: well inside two minutes of game time from the job panel.
        Assert.True(Now(d) - started < 120, $"level {lv.Number} took {Now(d) - started:0} s");
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void The_pickup_counter_runs_on_across_levels_and_scene_visits()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        int Collected(int index) => CityLevels.All[index].Coins.Count - d.LevelGroup(index).GetAllInChildren<CheckpointsNew>(includeInactive: true).Count;

        d.PlayJob(1);
        int first = Collected(1);
        Assert.True(first > 0, "the route to level 2 passes its coins");
        Assert.Equal((10 * first).ToString(), h.Get<Text>("ui/PickupPanel/CoinCounter").text);

        h.PressWhenUsable("coinpan/LevelList");
        h.Step();
        d.PlayJob(2);
        int second = Collected(2);
        Assert.True(second > 0);
        Assert.Equal(10 * (first + second), CheckpointsNew.count);
        Assert.Equal((10 * (first + second)).ToString(), h.Get<Text>("ui/PickupPanel/CoinCounter").text);
    }

    [Fact]
    public void The_third_city_completion_is_the_first_unlock_step()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        int Hides() => h.AdCalls.Count(c => c == nameof(AdService.HideBottomLeftBanner));
        var unlockSteps = new List<bool>();
        foreach (int level in new[] { 0, 3, 0 })
        {
            var lv = CityLevels.All[level];
            d.StartJob(level);
            d.DriveToStop(lv);
            d.Board(lv);
            int before = d.Coins;
            d.DriveToDropOff(lv, before);
            h.Until(() => d.Shown("victoryPanel"), 4, "victory panel");
            int hides = Hides();
            h.Until(() => d.Shown("coinpan"), 5, "coin panel");
            unlockSteps.Add(Hides() > hides);
            Assert.False(d.Shown("UnlockMode"));
            h.PressWhenUsable("coinpan/LevelList");
            h.Step();
        }
        Assert.Equal([false, false, true], unlockSteps);
        Assert.Equal(3, h.Prefs.ReadInt("levelsVeltrano"));
        Assert.Equal(1, h.Prefs.ReadInt("l1"));
        Assert.Equal(1, h.Prefs.ReadInt("l4"));
    }

    [Fact]
    public void Select_without_choosing_again_after_a_reload_starts_the_level_chosen_last_time()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var lv = CityLevels.All[2];
        d.PlayJob(2);
        h.PressWhenUsable("coinpan/LevelList");
        h.Step();

        // A new visit: nothing is highlighted and the select button waits for a choice...
        Assert.Equal(2, Gameplay.LevelNumber);
        Assert.False(d.Controller.Selectbtn.interactable);
        Assert.All(d.Controller.Glow, g => Assert.False(g.active));
        h.Press("JobPanel/Select", evenIfLocked: true);
        Assert.True(d.Shown("JobPanel"));
        Assert.False(d.Shown("LoadingPanellevel"));

        // ...but the select operation itself starts level 3 again, and it can be driven.
        var select = h.Get<Button>("JobPanel/Select").onPress.bindings.Single();
        select.Resolve()!.Invoke(select.target, null);
        Assert.Equal(lv.Start.Position.Z, d.Bus.transform.position.Z, 1);
        h.Until(() => d.LevelGroup(2).IsShown, 6, "level 3 shown");
        Assert.All(d.Controller.Level.Where((_, i) => i != 2), l => Assert.False(l.active));
        Assert.Equal(lv.Passengers, d.WalkersLeft(2));
        d.DriveToStop(lv);
        d.Board(lv);
        d.DriveToDropOff(lv, d.Coins);
        h.Until(() => d.Shown("coinpan"), 8, "coin panel");
        Assert.Equal(2, h.Prefs.ReadInt("levelsVeltrano"));
    }
}
