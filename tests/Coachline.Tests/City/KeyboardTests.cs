using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>The city's job panel and driving screen played from the keyboard alone.</summary>
public class KeyboardTests
{
    static void Tap(TestHost h, Key k)
    {
        h.Input.TapKey(k);
        h.Step();
    }

    static string? Focus(TestHost h) => h.Runtime.UI.KeyboardFocus?.sceneObject.name;

    [Fact]
    public void Arrows_move_the_focus_over_the_jobs_and_Enter_picks_one_then_starts_it()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        Assert.Null(Focus(h));

        Tap(h, Key.Down);   // from nothing: the first control in reading order
        Assert.Equal("Level1", Focus(h));
        Tap(h, Key.Down);   // the row below
        Assert.Equal("Level6", Focus(h));
        Tap(h, Key.Right);
        Assert.Equal("Level7", Focus(h));
        Tap(h, Key.Enter);
        Assert.Equal(6, Gameplay.LevelNumber);
        Assert.True(d.Shown("JobPanel/Level7/Glow"));
        Assert.Equal("Select", Focus(h)); // handed on, so the next Enter starts the job

        Tap(h, Key.Enter);
        Assert.True(d.Shown("LoadingPanellevel"));
        Assert.False(d.Shown("JobPanel"));
    }

    [Fact]
    public void Tab_steps_through_every_job_in_reading_order_and_comes_round_again()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var seen = new List<string?>();
        for (int i = 0; i < 18; i++) { Tap(h, Key.Tab); seen.Add(Focus(h)); }
        var jobs = Enumerable.Range(1, 15).Select(i => $"Level{i}").ToList<string?>();
        Assert.Equal(jobs, seen.Take(15));
        // The bottom row, left to right; "select" is not yet pressable, so it is passed over.
        Assert.Equal(["FreeDrive", "Level1", "Level2"], seen.Skip(15));

        h.Input.SetKey(Key.LeftShift, true);
        Tap(h, Key.Tab);
        h.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("Level1", Focus(h));
    }

    [Fact]
    public void A_digit_picks_its_job_and_Enter_starts_it()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        Tap(h, Key.Digit3);
        Assert.Equal(2, Gameplay.LevelNumber);
        Assert.True(h.Get<Button>("JobPanel/Select").interactable);
        Tap(h, Key.Enter);
        Assert.True(d.Shown("LoadingPanellevel"));
    }

    [Fact]
    public void A_key_does_nothing_while_something_covers_its_button()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        d.Controller.PausePanel.Show(); // a cover over the job panel
        h.Step();
        Tap(h, Key.Digit3);
        Tap(h, Key.Tab);
        Assert.False(h.Get<Button>("JobPanel/Select").interactable);
        Assert.False(d.Shown("JobPanel/Level3/Glow"));
        // Tab goes to the panel on top (its own buttons), never to the job panel under it.
        var focus = h.Runtime.UI.KeyboardFocus?.sceneObject;
        Assert.True(focus == null || !focus.Path.Contains("JobPanel"), focus?.Path);
    }

    [Fact]
    public void While_the_bus_drives_the_arrows_steer_and_leave_the_focus_alone()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        d.StartJob(0);
        Tap(h, Key.Tab);
        var focused = Focus(h);
        Assert.NotNull(focused);
        h.HoldKey(Key.Right, 0.3);
        Assert.Equal(focused, Focus(h));
        Assert.True(d.Vehicle.steerAngle > 1f, "the arrow steered the bus");
    }

    [Fact]
    public void The_key_help_opens_by_itself_on_the_first_drive_only_and_F1_opens_and_closes_it()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        Assert.False(d.Shown("KeyHelpPanel"));
        Tap(h, Key.F1);
        Assert.True(d.Shown("KeyHelpPanel"));
        Tap(h, Key.F1);
        Assert.False(d.Shown("KeyHelpPanel"));

        h.Press("JobPanel/Level1");
        h.Press("JobPanel/Select");
        h.Until(() => d.Shown("KeyHelpPanel"), 8, "the first drive opens the key help");
        Tap(h, Key.Enter); // its button's key; the door's is out of reach under it
        Assert.False(d.Shown("KeyHelpPanel"));
        Assert.Equal(1, h.Prefs.ReadInt(KeyHelp.SeenKey));

        // The next run of the game, with the same progress: it stays closed.
        var again = CityDriver.Open(host: new TestHost(h.Prefs));
        again.StartJob(1);
        again.Host.Frames(30);
        Assert.False(again.Shown("KeyHelpPanel"));
    }
}
