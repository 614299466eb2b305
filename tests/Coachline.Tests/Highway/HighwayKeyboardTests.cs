using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Highway;
using Xunit;

namespace Coachline.Tests.Highway;

/// <summary>The highway played from the keyboard: every button has its key, Esc pauses, F1 shows the keys, the toll and the fuel by key.</summary>
public class HighwayKeyboardTests
{
    static void Tap(TestHost h, Key k)
    {
        h.Input.TapKey(k);
        h.Step();
    }

    /// <summary>The music player's buttons, which the key table works by what they do, without the panel open.</summary>
    static readonly Dictionary<string, string> ByKeyTable = new()
    {
        ["Previous"] = "previous track", ["Next"] = "next track", ["musicplaybtn"] = "music on or off", ["musicstopbtn"] = "music on or off",
    };

    [Fact]
    public void Every_button_of_the_highway_has_a_key()
    {
        var d = HighwayDriver.Open();
        var table = d.Host.Find("/Gameplay").Get<KeyActions>()!.Entries.Select(e => e.what).ToHashSet();
        // The driving controls' own widgets are the driving keys; every other button is pressed by its key cap's keys or by the key table.
        var missing = d.Host.Scene.allObjects
            .Where(o => o.Get<Button>() != null && !o.Path.StartsWith("KovCanvas"))
            .Where(o => o.Get<KeyCap>() is not { keys.Length: > 0 } && !table.Contains(ByKeyTable.GetValueOrDefault(o.name, o.name)))
            .Select(o => o.Path).ToList();
        Assert.True(missing.Count == 0, "buttons without a key:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Esc_pauses_and_resumes_the_drive_and_F1_shows_the_keys()
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        d.StartJob(1);
        Tap(h, Key.Escape);
        Assert.True(d.Shown("PausePanel"));
        Assert.Equal(0.1f, Clock.TimeScale, 3);
        Tap(h, Key.Escape);
        Assert.False(d.Shown("PausePanel"));
        Assert.Equal(1f, Clock.TimeScale, 3);
        Tap(h, Key.F1);
        Assert.True(d.Shown("KeyHelpPanel"));
        Tap(h, Key.Escape);
        Assert.False(d.Shown("KeyHelpPanel"));
    }

    [Fact]
    public void Enter_pays_the_toll_and_F_opens_the_refuel_panel_at_the_station()
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        d.StartJob(0);
        var booth = h.Find("/Environment/RoadWorld/TollPlaza/Forward/ToolStop");
        d.Body.kinematic = true;
        d.Body.position = booth.transform.position - booth.transform.forward * 2f - new Vector3(0, 1.45f, 0);
        d.Body.rotation = booth.transform.rotation;
        h.Frames(3);
        Assert.True(d.Shown("RoadCanvas/Toolpanel"));
        int coins = d.Coins;
        Tap(h, Key.Enter);
        h.Step();
        Assert.Equal(coins - ToolPlazaController.TollPrice, d.Coins);
        Assert.False(d.Shown("RoadCanvas/Toolpanel"));

        // At the pumps: F opens the refuel panel, 3 fills the tank, Esc drives on.
        d.Body.kinematic = true;
        d.Body.position = HighwayPlan.AtThePumps;
        d.Body.rotation = MathUtil.Euler(0, HighwayWorld.Line.Heading(HighwayPlan.StationS), 0);
        h.Frames(3);
        Assert.True(d.Shown("ui/FuelBtn"));
        d.Body.kinematic = false;
        fuelbar.health = 40f;
        Tap(h, Key.F);
        Assert.True(d.Shown("Fuelpanel"));
        Assert.True(d.Body.kinematic, "held while refuelling");
        coins = d.Coins;
        Tap(h, Key.Digit3);
        Assert.Equal(coins - Refuel.LargePrice, d.Coins);
        Assert.Equal(fuelbar.Capacity, fuelbar.health);
        Tap(h, Key.Escape);
        Assert.False(d.Shown("Fuelpanel"));
        Assert.False(d.Body.kinematic);
        Assert.Empty(h.Log.Errors);
    }
}
