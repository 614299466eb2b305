/*
 * Plays night jobs through NightDriver on a fresh host per test, so coins, preferences and the
 * clock start anew. A job runs in a fixed order: start it, drive to the stop, board, close the
 * aboard panel, drive to the drop-off, then wait for the coin panel. Two tests look closely at the
 * ferry crossing, one runs every job to its end, and one follows the buttons that leave the scene.
 * Coins are read just before the last leg, because the driver recognises the payment by the rise
 * from that figure.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Night;
using Xunit;

namespace Coachline.Tests.Night;

/// <summary>Night jobs played through on the real scene: the stop, the passengers-aboard panel, the ferry, the drop-off.</summary>
public class NightJobTests
{
    /// <summary>
    /// Reads the runtime's game clock, not the wall clock, so two readings subtracted give how long
    /// something took in play.
    /// </summary>
    static double Now(NightDriver d) => d.Host.Runtime.Clock.gameTime;

    [Fact]
    public void Night_job_1_from_the_job_panel_through_the_aboard_panel_to_the_coin_panel()
    {
        var d = NightDriver.Open();
        var h = d.Host;
        var lv = NightLevels.All[0];
        var gp = d.Controller;
        Assert.Equal(LevelController.SceneStartBonus, d.Coins);

        h.Press("JobPanel/Level1");
        Assert.True(d.Shown("JobPanel/Level1/Glow"));
        h.Press("JobPanel/Select");
        // The last argument is a number of decimal places, so the start position has to match to
        // about a tenth of a unit.
        Assert.Equal(lv.Start.Position.X, d.Bus.transform.position.X, 1);
        Assert.Equal(lv.Start.Position.Z, d.Bus.transform.position.Z, 1);
        h.Until(() => d.LevelGroup(0).IsShown, 6, "level 1 shown");
        d.CloseKeyHelp();
        Assert.Equal(lv.Passengers, d.WalkersLeft(0));

        d.DriveToStop(lv);
        Assert.False(d.Shown("/Level1/Stop/Park"));
        d.Board(lv);
        Assert.Equal(0, d.WalkersLeft(0));

        // Everyone aboard: the bus is held again under the aboard panel, the interface and the music off, the engine silent.
        Assert.True(d.Shown("ticks/Aboard1"));
        Assert.Equal("ALL ABOARD!", h.Get<Text>("ticks/Aboard1/Title").text);
        Assert.True(d.Body.kinematic);
        Assert.False(d.Shown("ui"));
        Assert.False(gp.musicplay.enabled);
        Assert.Equal(LevelController.SilentEngine, d.Vehicle.maxEngineSoundVolume);
        Assert.True(d.Shown("/Level1/ArrowDrop"));
        Assert.True(d.Shown("/Level1/ArrowDrop/Trail"));
        Assert.False(d.Shown("/Level1/ArrowPick"));
        // Two more seconds show that the panel does not time out; it stays until its key is
        // tapped.
        h.Seconds(2);
        Assert.True(d.Shown("ticks/Aboard1"));

        d.CloseAboardPanel(lv);
        Assert.False(d.Shown("ticks/Aboard1"));
        Assert.True(d.Shown("ui"));
        Assert.True(gp.musicplay.enabled);
        Assert.False(d.Body.kinematic);
        Assert.Equal(LevelController.AudibleEngine, d.Vehicle.maxEngineSoundVolume);

        // Has to be read before the last leg, since DriveToDropOff ends the drive once the coins
        // reach this figure plus the reward.
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        Assert.Equal(before + PassengerService.DropOffReward, d.Coins);
        Assert.True(d.Shown("/DropChars/Level1/Char1"));
        h.Until(() => d.Shown("coinpan"), 10, "coin panel");
        // Both payments are in by now: the drop-off reward checked above and the level bonus that
        // comes with the coin panel.
        Assert.Equal(before + PassengerService.DropOffReward + CheckpointsNew.LevelBonus, d.Coins);
        // Night progress has a key of its own: finishing job 1 sets l1N and must leave l1 at 0.
        Assert.Equal(1, h.Prefs.ReadInt("l1N"));
        Assert.Equal(0, h.Prefs.ReadInt("l1"));
        // Here only the tick's own flag is checked; that it can be seen is checked further down,
        // once the job list has loaded again.
        Assert.True(h.Find("JobPanel/Level1/Tick").active);

        // The job list reloads the night with the job ticked.
        h.PressWhenUsable("coinpan/LevelList");
        h.Step();
        Assert.Equal(Scenes.SceneCatalog.Night, h.Scene.buildIndex);
        h.Seconds(0.3);
        Assert.True(h.Find("JobPanel/Level1/Tick").IsShown);
        Assert.False(h.Find("JobPanel/Level2/Tick").IsShown);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void The_ferry_takes_the_view_for_seven_seconds_and_lands_the_bus_on_the_far_bank()
    {
        var d = NightDriver.Open();
        var h = d.Host;
        var lv = NightLevels.All[1];
        var gp = d.Controller;
        d.StartJob(1);
        d.DriveToStop(lv);
        d.Board(lv);
        d.CloseAboardPanel(lv);
        int before = d.Coins;

        // Driven by hand up to the moment of sailing, because DriveToDropOff would wait out the
        // whole crossing and leave no chance to look at the scene during it.
        d.Drive(lv.ToDrop, () => d.Ferry.Sailing, 150, "aboard the ferry");
        double sailed = Now(d);
        Assert.True(gp.camani.IsShown);
        Assert.False(gp.KovCam.IsShown);
        Assert.False(d.Shown("KovCanvas"));
        Assert.True(d.Body.kinematic);
        Assert.False(d.Service.cube.active);
        Assert.True(gp.Boatani.enabled);
        var boat = h.Find("/Environment/Ferry/Boat").transform;
        // Both positions are taken at departure, so that after landing each can be compared with
        // its own start plus Travel.
        float boatFrom = boat.position.X, busFrom = d.Bus.transform.position.X;
        Assert.InRange(busFrom - boatFrom, -NightFerry.Length / 2, NightFerry.Length / 2);

        h.Until(() => !gp.camani.IsShown, NightFerry.CrossingSeconds + 0.5, "the ferry's camera gives the view back");
        // The wait above allows half a second of delay, but this range only a tenth, so a crossing
        // 0.3 s too long passes the wait and fails here.
        Assert.InRange(Now(d) - sailed, NightFerry.CrossingSeconds - 0.1, NightFerry.CrossingSeconds + 0.1);
        Assert.True(gp.KovCam.IsShown);
        Assert.True(d.Shown("KovCanvas"));
        Assert.False(d.Body.kinematic);
        // The boat has crossed and the bus with it, still on its deck.
        Assert.Equal(boatFrom + NightFerry.Travel, boat.position.X, 1);
        Assert.Equal(busFrom + NightFerry.Travel, d.Bus.transform.position.X, 1);
        Assert.True(gp.Boatani.enabled);

        // Only route points more than 4 units beyond the landed bus are kept; the earlier ones lie
        // behind it, and the autopilot would otherwise be sent back towards them.
        float x = d.Bus.transform.position.X;
        d.Drive(lv.ToDrop.Where(p => p.X > x + 4), () => d.Coins >= before + PassengerService.DropOffReward, 60, "drop-off on the far bank");
        h.Until(() => d.Shown("coinpan"), 10, "coin panel");
        Assert.Equal(1, h.Prefs.ReadInt("l2N"));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void A_bus_that_backs_out_of_the_boarding_zone_is_still_carried_across_on_the_deck()
    {
        var d = NightDriver.Open();
        var h = d.Host;
        // Free driving starts no job, so no route is followed and the test sets the bus's position
        // itself.
        h.Press("JobPanel/FreeDrive");
        h.Until(() => d.Shown("KovCanvas"), 3, "driving");
        d.CloseKeyHelp();
        var zone = h.Find("/Environment/Ferry/BoardingZone").transform.position;
        // Turns the bus to face along +X, the way the ferry travels, so that lowering X later
        // amounts to backing out.
        d.Body.rotation = MathUtil.Euler(0, 90, 0);
        d.Body.position = new Vector3(zone.X, 0.1f, -3f);
        // Five frames inside the zone must not start the crossing yet; it is awaited only after
        // the bus has been moved 20 units back.
        h.Frames(5);
        Assert.False(d.Ferry.Sailing);
        // Out backwards, onto the pier.
        d.Body.position = new Vector3(zone.X - 20f, 0.1f, -3f);
        h.Until(() => d.Ferry.Sailing, 1, "the crossing started");
        // Relies on the ferry's camera being up as soon as Sailing is true; if it came on later,
        // this wait would end at once.
        h.Until(() => !d.Controller.camani.IsShown, NightFerry.CrossingSeconds + 0.5, "the crossing is over");
        var bus = d.Bus.transform.position;
        var boat = h.Find("/Environment/Ferry/Boat").transform.position;
        Assert.InRange(bus.X, boat.X - NightFerry.Length / 2, boat.X + NightFerry.Length / 2);
        Assert.InRange(bus.Z, -NightHarbour.ChannelHalf, NightHarbour.ChannelHalf);
        // Adding Travel to a bus still short of the near quay would leave it below this line, so
        // passing it shows that the bus was brought onto the deck and not just shifted.
        Assert.True(bus.X > NightHarbour.NearQuay + NightFerry.Travel);
    }

    /// <summary>
    /// Gives zero-based indexes, which the theory uses to look the job up in NightLevels.All; panel
    /// names and preference keys use lv.Number instead, as in l1N for index 0.
    /// </summary>
    public static TheoryData<int> EveryJob()
    {
        var t = new TheoryData<int>();
        foreach (var lv in NightLevels.All) t.Add(lv.Index);
        return t;
    }

    [Theory]
    [MemberData(nameof(EveryJob))]
    public void Every_night_job_can_be_driven_to_the_end(int index)
    {
        var d = NightDriver.Open();
        var h = d.Host;
        var lv = NightLevels.All[index];
        double started = Now(d);
        d.StartJob(index);
        Assert.Equal(lv.Passengers, d.WalkersLeft(index));
        d.DriveToStop(lv);
        d.Board(lv);
        Assert.Equal(0, d.WalkersLeft(index));
        d.CloseAboardPanel(lv);
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        h.Until(() => d.Shown("coinpan"), 10, "coin panel");
        Assert.Equal(before + PassengerService.DropOffReward + CheckpointsNew.LevelBonus, d.Coins);
        Assert.Equal(1, h.Prefs.ReadInt($"l{lv.Number}N"));
        Assert.True(h.Find($"JobPanel/Level{lv.Number}/Tick").active);
        // The 180 s run from the opened scene to the coin panel, so starting the job, boarding and
        // any ferry crossing count towards them.
        Assert.True(Now(d) - started < 180, $"night level {lv.Number} took {Now(d) - started:0} s");
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>Where each way out of the night leads.</summary>
    [Theory]
    [InlineData("paused", "PausePanel/Restart", 1)]
    [InlineData("paused", "PausePanel/Home", 2)]
    [InlineData("paused", "PausePanel/Store", 2)]
    [InlineData("jobs", "JobPanel/Menu", 2)]
    [InlineData("done", "coinpan/Restart", 4)]
    [InlineData("done", "coinpan/Home", 1)]
    [InlineData("done", "coinpan/LevelList", 4)]
    [InlineData("done", "coinpan/Store", 2)]
    public void Every_way_out_of_the_night_leads_where_it_says(string screen, string path, int buildIndex)
    {
        var d = NightDriver.Open();
        var h = d.Host;
        // The "jobs" screen needs no branch, because the scene opens on the job panel.
        if (screen == "paused")
        {
            d.StartJob(0);
            h.Press("ui/Pause");
        }
        if (screen == "done")
        {
            // The coin panel is shown directly on a job that was only started, which spares the
            // drive; nothing here depends on the payment.
            d.StartJob(0);
            h.Find("coinpan").Show();
        }
        h.PressWhenUsable(path, 10);
        h.Step();
        // The target depends on the screen as well as the button: Restart leads to 1 from the
        // pause panel but to 4, the night scene itself, from the coin panel.
        Assert.Equal(buildIndex, h.Scene.buildIndex);
        // The bus store opens the menu at the garage.
        if (path.EndsWith("Store")) Assert.True(h.Find("Canvas/Store").IsShown);
        else if (buildIndex == 2) Assert.False(h.Find("Canvas/Store").IsShown);
    }
}
