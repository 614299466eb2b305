using Coachline.Engine;
using Coachline.Tests.City;
using Coachline.Tests.Platform;
using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>
/// The whole game as a new player meets it, through the real buttons and with the progress kept in a
/// real file: launch, the title, the consent, the loading screen, the menu, a city job driven through,
/// the coin panel, home to the menu; then a second launch, which no longer asks for the consent.
/// </summary>
public class WholeGameTests
{
    [Fact]
    public void From_launch_through_a_job_and_home_and_a_second_launch_that_skips_the_consent()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");

        using (var store = new FilePreferenceStore(file))
        {
            var h = new TestHost(store);
            h.Load(0);
            Assert.Equal("splash", h.Scene.name);
            h.Until(() => h.Scene.name == "mainloading", 3.2, "the consent screen");
            h.Step();
            Assert.True(h.Find("Canvas/policypannel").IsShown);
            h.Seconds(2);
            h.Press("Canvas/policypannel/Accept");
            h.Until(() => h.Scene.name == "MainMenu", 9.2, "the menu after the loading panel");

            GoFromTheMenuToTheCity(h);
            new CityDriver(h).PlayJob(0);
            h.PressWhenUsable("coinpan/Home");
            h.Until(() => h.Scene.name == "MainMenu", 5, "the menu after home");
            Assert.Equal(0, h.ErrorCount);
        }

        using (var saved = new FilePreferenceStore(file))
        {
            Assert.Equal(1, saved.ReadInt("permission"));
            Assert.Equal(1, saved.ReadInt("l1"));
            Assert.Equal(1, saved.ReadInt("levelsVeltrano"));
            Assert.True(saved.ReadInt("coins") >= 5000 + 20000 + 500, $"coins {saved.ReadInt("coins")}");
        }

        using (var store = new FilePreferenceStore(file))
        {
            var h = new TestHost(store);
            h.Load(0);
            h.Until(() => h.Scene.name == "mainloading", 3.2, "the consent screen");
            h.Step(); // the screen's start, before its first frame
            Assert.False(h.Find("Canvas/policypannel").IsShown);
            h.Until(() => h.Scene.name == "MainMenu", 9.2, "the menu without being asked again");
            Assert.Equal(0, h.ErrorCount);
        }
    }

    /// <summary>The menu's way into a city job: play, the city mode, its loading panel.</summary>
    static void GoFromTheMenuToTheCity(TestHost h)
    {
        h.Seconds(1); // the main panel slides in
        h.Press("Canvas/Main/Play");
        h.Press("Canvas/Modes/City");
        Assert.True(h.Find("Canvas/DayLoading").IsShown);
        h.Until(() => h.Scene.buildIndex == CityDriver.SceneCatalogIndex, 3.5, "the city");
        h.Step();
    }
}
