/*
 * Checks that the key belonging to each button of the night scene really presses it. One table
 * lists screen, button path and key; On brings a fresh scene to the named screen, and the theory
 * taps the key and watches for the press. Keys that act without a click, for the music and the
 * view, are tested by their effect. A last test walks the scene's buttons and fails for any that
 * neither the table nor its short list of exceptions covers, so a new button needs a row here.
 */
using Coachline.Engine;
using Coachline.Scenes.Night;
using Xunit;

namespace Coachline.Tests.Night;

/// <summary>Every button of the night's screens pressed by the key written on it, on the screen where it shows.</summary>
public class NightKeysTests
{
    /// <summary>
    /// The step after the tap lets a frame run with the key down, so the caller can check the
    /// result straight away.
    /// </summary>
    static void Tap(TestHost h, Key k)
    {
        h.Input.TapKey(k);
        h.Step();
    }

    /// <summary>Puts the night scene on one of its screens, the way a player gets there.</summary>
    static NightDriver On(string screen)
    {
        var d = NightDriver.Open();
        var h = d.Host;
        // A name that matches no case raises no error and leaves the scene on the job panel, just
        // as "jobs" does, so the names in the table must match these exactly.
        switch (screen)
        {
            case "jobs":
                break;
            case "job picked":
                h.Press("JobPanel/Level2");
                break;
            case "driving" or "paused" or "music" or "help":
                h.Press("JobPanel/FreeDrive");
                h.Until(() => d.Shown("KovCanvas"), 3, "the driving controls");
                d.CloseKeyHelp();
                // An advert may be up at this point, and the screen is not ready for a key until
                // it has gone; pausing is followed by the same wait.
                h.Until(() => !AdService.Instance.InterstitialVisible, 10, "no advert up");
                if (screen == "paused")
                {
                    h.Press("ui/Pause");
                    h.Until(() => !AdService.Instance.InterstitialVisible, 10, "the advert closed");
                }
                if (screen == "music") h.Press("ui/Music");
                if (screen == "help") Tap(h, Key.F1);
                break;
            case "at the stop":
                d.StartJob(0);
                // Sets the bus straight into the first job's bay, at the bay's own heading and 0.1
                // above its origin, instead of driving there; the door button then has to appear
                // by itself.
                var bay = NightLevels.All[0].Bay;
                d.Body.rotation = MathUtil.Euler(0, bay.Heading, 0);
                d.Body.position = bay.Local(0, 0.1f, 0);
                h.Until(() => d.Shown("ui/DoorOpenBtn"), 2, "the door button");
                break;
            case "aboard":
                // Index 2 is the third job, whose panel is ticks/Aboard3 in the table. It is shown
                // directly, without any boarding.
                d.StartJob(2);
                d.Controller.ticks[2].Show();
                h.Step();
                break;
            case "job done":
                d.StartJob(0);
                h.Find("coinpan").Show();
                break;
        }
        return d;
    }

    /// <summary>
    /// The path column is used twice: the theory presses by it, and the coverage test counts it as
    /// checked. A path with no button behind it fails in the theory.
    /// </summary>
    public static TheoryData<string, string, Key> Buttons => new()
    {
        { "jobs", "JobPanel/Level1", Key.Digit1 },
        { "jobs", "JobPanel/Level6", Key.Digit6 },
        { "jobs", "JobPanel/FreeDrive", Key.F },
        { "jobs", "JobPanel/Menu", Key.Q },
        { "job picked", "JobPanel/Select", Key.Enter },
        { "driving", "ui/Pause", Key.Escape },
        { "driving", "ui/Music", Key.V },
        { "driving", "ui/JobButton", Key.J },
        { "driving", "KovCanvas/Engine", Key.E },
        { "music", "ui/Music", Key.Escape },
        { "paused", "PausePanel/Resume", Key.Escape },
        { "paused", "PausePanel/Restart", Key.R },
        { "paused", "PausePanel/Home", Key.Q },
        { "paused", "PausePanel/Store", Key.G },
        { "paused", "PausePanel/Buttons", Key.Digit1 },
        { "paused", "PausePanel/Wheel", Key.Digit2 },
        { "paused", "PausePanel/MoreGames", Key.O },
        { "help", "KeyHelpPanel/Close", Key.Escape },
        { "at the stop", "ui/DoorOpenBtn", Key.Enter },
        { "aboard", "ticks/Aboard3/Close", Key.Enter },
        { "job done", "coinpan/Restart", Key.R },
        { "job done", "coinpan/Home", Key.Q },
        { "job done", "coinpan/LevelList", Key.J },
        { "job done", "coinpan/Store", Key.G },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_key_on_a_button_presses_it(string screen, string path, Key key)
    {
        var d = On(screen);
        var h = d.Host;
        var button = h.Get<Button>(path);
        // The coin panel's buttons wait for the count and the advert.
        h.Until(() => KeyActions.CanPress(button) && !AdService.Instance.InterstitialVisible, 10, $"{path} can be pressed");
        // What the button does is for other tests; here only that the key reaches it.
        button.onPress.bindings.Clear();
        // The listener is added after the bindings are cleared, as clearing would remove it too.
        bool pressed = false;
        button.onPress.Listen(() => pressed = true);
        Tap(h, key);
        Assert.True(pressed, $"{key} on the {screen} screen does not press {path}");
    }

    [Fact]
    public void The_music_keys_step_the_tracks_and_stop_and_start_the_music()
    {
        var d = On("music");
        var h = d.Host;
        var gp = d.Controller;
        var first = gp.musicplay.clip;
        // M must lead to another clip and N back to the very same one, so the test needs at least
        // two different tracks.
        Tap(h, Key.M);
        Assert.NotSame(first, gp.musicplay.clip);
        Tap(h, Key.N);
        Assert.Same(first, gp.musicplay.clip);
        Assert.True(d.Shown("ui/musicpanel/musicplaybtn"));
        // B swaps which of the two buttons is shown, so the second tap must bring back the first
        // state.
        Tap(h, Key.B);
        Assert.True(d.Shown("ui/musicpanel/musicstopbtn"));
        Assert.False(d.Shown("ui/musicpanel/musicplaybtn"));
        Tap(h, Key.B);
        Assert.True(d.Shown("ui/musicpanel/musicplaybtn"));
    }

    [Fact]
    public void C_and_T_change_the_view_as_their_buttons_do()
    {
        var d = On("driving");
        var h = d.Host;
        // Single also fails the test if the bus has no camera or more than one.
        var cam = d.Bus.GetAllInChildren<VehicleCamera>().Single();
        int before = cam.cameraMode;
        Tap(h, Key.C);
        Assert.NotEqual(before, cam.cameraMode);
        // C is only required to change the mode, whereas T must end in the top-down view whichever
        // mode C has left.
        Tap(h, Key.T);
        Assert.Equal(VehicleCamera.TopDown, cam.cameraMode);
    }

    [Fact]
    public void Every_button_on_the_night_screens_has_its_key_checked_here()
    {
        var d = NightDriver.Open();
        // Folds the aboard panels into one entry: ticks/Aboard3/Close becomes ticks/Close, while
        // KeyHelpPanel/Close keeps its path because it does not start with ticks/.
        var checkedHere = Buttons.Select(row => (string)row[1]).Select(p => p.Split('/')[^1] == "Close" && p.StartsWith("ticks/") ? "ticks/Close" : p).ToHashSet();
        // The music player's keys and the view keys act without a click (tested above).
        checkedHere.UnionWith(["ui/musicpanel/Previous", "ui/musicpanel/Next", "ui/musicpanel/musicplaybtn", "ui/musicpanel/musicstopbtn", "KovCanvas/Camera", "KovCanvas/TopView"]);
        // Every job's button works alike, and so does every aboard panel's.
        checkedHere.UnionWith(Enumerable.Range(1, NightLevels.Count).Select(k => $"JobPanel/Level{k}"));
        var missing = new List<string>();
        foreach (var go in d.Host.Scene.allObjects)
        {
            if (go.Get<Button>() == null) continue;
            var path = Path(go);
            if (path.StartsWith("ticks/Aboard")) path = "ticks/Close";
            if (!checkedHere.Contains(path)) missing.Add(path);
            // A button without a key cap stops the test at once, while unchecked paths are
            // gathered and reported together at the end.
            Assert.True(go.Get<KeyCap>() != null, $"{path} shows no key");
        }
        Assert.True(missing.Count == 0, "buttons whose key is not checked: " + string.Join(", ", missing));
    }

    /// <summary>The path a test presses: from under the canvas, or from the driving controls' root.</summary>
    static string Path(SceneObject go)
    {
        // Walks up through the parents and puts each name in front. Pause under ui under Canvas
        // gives ui/Pause, while Engine under KovCanvas keeps its root and gives KovCanvas/Engine.
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Insert(0, t.sceneObject.name);
        return names[0] == "Canvas" ? string.Join("/", names.Skip(1)) : string.Join("/", names);
    }
}
