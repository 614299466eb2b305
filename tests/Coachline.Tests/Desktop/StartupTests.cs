/*
 * Checks the decisions taken when the desktop program starts: whether a display is available,
 * which scene the argument means, which bus a directly opened scene drives, and whether the
 * options are acceptable. The scene tests build a fresh registry from the catalogue plus one extra
 * scene and pass it to Startup. The option tests go through Options.Parse and
 * GameWindow.CheckOptions, with a real file on disk to show that a refusal leaves it alone.
 */
using Coachline.Desktop.App;
using Coachline.Engine;
using Coachline.Scenes;
using Xunit;

namespace Coachline.Tests.Desktop;

public class StartupTests
{
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("", "", true, true)]
    [InlineData(":0", null, true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, false)]
    public void A_window_on_Linux_needs_an_X11_or_Wayland_display(string? display, string? wayland, bool linux, bool problem)
    {
        // The lookup is passed in as a delegate, so the outcome does not depend on the machine
        // running the test. Null stands for an unset variable.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var msg = Startup.DisplayProblem(k => env.GetValueOrDefault(k), linux);
        if (problem) Assert.Equal("Coachline needs a display with OpenGL 3.3: none was found (is DISPLAY set?)", msg);
        else Assert.Null(msg);
    }

    static SceneRegistry Registry()
    {
        var r = new SceneRegistry();
        SceneCatalog.Register(r);
        // An extra scene can be found by name but has no place in the build list, hence the index
        // -1 expected below.
        r.AddExtra("proving-ground", _ => { });
        return r;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("3", 3)]
    [InlineData("MainMenu", 2)]
    [InlineData("mainloading", 1)]
    [InlineData("proving-ground", -1)]
    public void The_start_scene_is_a_build_index_or_a_name(string? arg, int index)
    {
        var e = Startup.ResolveScene(arg, Registry());
        Assert.Equal(index, e.Index);
        if (arg != null && !char.IsDigit(arg[0])) Assert.Equal(arg, e.Name);
    }

    [Theory]
    [InlineData("9")]
    [InlineData("mainmenu")]
    public void An_unknown_scene_lists_the_build_list(string arg)
    {
        // "9" lies outside the build list, and "mainmenu" fails because names are matched by case:
        // "MainMenu" resolves to 2.
        var e = Assert.Throws<OptionsException>(() => Startup.ResolveScene(arg, Registry()));
        Assert.Contains($"no scene \"{arg}\"", e.Message);
        Assert.Contains("2 MainMenu", e.Message);
    }

    [Theory]
    [InlineData("3", 1)]
    [InlineData("5", 1)]
    [InlineData("2", 0)]
    [InlineData("0", 0)]
    [InlineData("proving-ground", 0)]
    public void A_driving_scene_opened_directly_drives_bus_1(string arg, int bus)
    {
        // The bus number is static, so a 1 left by one row would spoil a later row that expects 0.
        SharedState.ResetAll();
        Startup.PrepareDirectStart(Startup.ResolveScene(arg, Registry()));
        Assert.Equal(bus, MainMenu.carNumberGameplay);
    }
}

public class OptionCheckTests
{
    [Theory]
    [InlineData("99")]
    [InlineData("no-such-screen")]
    public void A_bad_option_is_refused_before_the_progress_file_is_touched(string scene)
    {
        using var dir = new Coachline.Tests.Platform.TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "damaged {");
        var o = Options.Parse(["--scene", scene, "--prefs", path]);
        Assert.Throws<OptionsException>(() => GameWindow.CheckOptions(o));
        // Nothing set aside, nothing locked.
        Assert.Equal("damaged {", File.ReadAllText(path));
        // A backup or lock file beside the original would make this listing longer.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(p => Path.GetFileName(p)!).ToArray());
    }

    [Fact]
    public void Good_options_pass_the_check()
    {
        // There is nothing to assert: an exception from any of these calls fails the test.
        GameWindow.CheckOptions(Options.Parse(["--scene", "3"]));
        GameWindow.CheckOptions(Options.Parse(["--scene", "proving-ground"]));
        GameWindow.CheckOptions(Options.Parse([]));
    }
}
