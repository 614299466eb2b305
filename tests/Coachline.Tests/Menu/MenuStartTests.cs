/*
 * Opens the menu scene through MenuHost and checks what its start leaves behind: stored
 * preferences, static fields, shown panels, the camera's state and the advert calls. A test first
 * sets what the start reads, such as a preference store, a static flag or the window's size,
 * because a change made after the opening would come too late. It then presses buttons or advances
 * the manual clock and reads the result. Tests that look at the opening itself pass settle: false,
 * so that the menu is still in its first moments when they look.
 */
using Coachline.Engine;
using Coachline.Scenes;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>What the menu does when it starts: first-run coins, the off-road lock, the bus choice, the return to the garage, the camera's framing.</summary>
public class MenuStartTests
{
    [Fact]
    public void The_validator_finds_nothing_wrong_with_the_menu()
    {
        var m = MenuHost.Open(settle: false);
        var rules = new ValidationRules
        {
            Levels = 0,
            PerLevel = [],
            PerBus = ["car", "bay", "specs"],
            FixedLength = new() { ["soundbtnz"] = 2, ["CheckMarkGender"] = 2, ["control"] = 2, ["quality"] = 4, ["gender"] = 2 },
            Tags = ["ViewCamera"],
            CheckLevelContent = false,
            NeedsCoinPickup = false,
        };
        var problems = SceneValidator.Validate(m.H.Scene, rules);
        // The joined list is the failure message, so a failing run names the problems and not just
        // their count.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_first_start_adds_1000_coins_and_the_wheel_once()
    {
        // One store shared by two hosts plays a restart: the second menu reads what the first one
        // wrote.
        var prefs = new MemoryPreferenceStore();
        var m = MenuHost.Open(new TestHost(prefs));
        Assert.Equal(1000, m.Coins);
        Assert.Equal(1, prefs.ReadInt("Control"));
        Assert.Equal(1, prefs.ReadInt("once"));
        Assert.Equal("1000", m.Text("TopBar/Wallet/Coins"));

        // Control is moved away from 1 between the starts, so a repeated first-run grant would
        // show twice: as 2000 coins and as Control back at 1.
        prefs.WriteInt("Control", 2);
        var again = MenuHost.Open(new TestHost(prefs));
        Assert.Equal(1000, again.Coins);
        Assert.Equal(2, prefs.ReadInt("Control"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Off_road_opens_after_more_than_two_city_completions(int completions, bool open)
    {
        var h = new TestHost();
        h.Prefs.WriteInt("levelsVeltrano", completions);
        var m = MenuHost.Open(h);
        m.Press("Main/Play");
        // The lock picture and the button are opposites: with 2 completions the picture shows and
        // the button is disabled, with 3 it is the other way round.
        Assert.Equal(!open, m.Shown("Modes/ModeImage"));
        Assert.Equal(open, h.Get<Button>("Modes/Offroad").enabled);
        // Locked, a press on the tile meets the lock and starts nothing.
        h.Runtime.UI.Click(h.Find("Modes/Offroad"));
        h.Step();
        Assert.Equal(open, m.Shown("OffroadLoading"));
    }

    [Fact]
    public void Every_start_shows_bus_1_whatever_was_driven_before()
    {
        var h = new TestHost();
        // The keys count from 0, so car2 marks bus 3 as owned. Even an owned bus is not carried
        // over into a new menu visit.
        h.Prefs.WriteInt("car2", 1);
        MainMenu.carNumber = 3;
        MainMenu.carNumberGameplay = 3;
        MainMenu.fromMenu = true;
        MenuHost.Open(h, settle: false);
        Assert.Equal(1, MainMenu.carNumber);
        Assert.Equal(1, MainMenu.carNumberGameplay);
        Assert.False(MainMenu.fromMenu);
        Assert.True(h.Find("Turntable/Platform/Bus1").IsShown);
        Assert.False(h.Find("Turntable/Platform/Bus3").IsShown);
    }

    [Fact]
    public void A_normal_start_plays_the_opening_then_stops_the_main_panels_animation()
    {
        var m = MenuHost.Open(settle: false);
        var anim = m.H.Get<Animation>("Canvas/Main");
        Assert.True(m.Shown("Canvas/Main"));
        Assert.False(m.Shown("Canvas/Store"));
        Assert.Equal("Opening", m.Camera.currentState);
        // The two waits straddle the delay: 0.1 s before its end the animation still runs, and 0.2
        // s later, 0.1 s past the end, it has been stopped.
        m.H.Seconds(MainMenu.StartScene1Delay - 0.1);
        Assert.True(anim.enabled);
        m.H.Seconds(0.2);
        Assert.False(anim.enabled);
        Assert.Equal(0, m.H.ErrorCount);
    }

    [Fact]
    public void Leaving_before_the_opening_is_over_still_brings_every_button_back_in_place()
    {
        var m = MenuHost.Open(settle: false);
        var sliding = m.H.Find("Canvas/Main").GetAllInChildren<UiMotion>(includeInactive: true).Select(u => u.transform).ToList();
        m.H.Seconds(0.8);
        // Proves that something is still out of place at 0.8 s. Without it, the last checks could
        // pass even if no button had ever moved.
        Assert.Contains(sliding, t => t.localPosition.X != 0);
        m.Press("Main/Garage");
        // Waits out the whole opening delay while the garage is open, so the main panel is hidden
        // at the moment its animation would have been stopped.
        m.H.Seconds(MainMenu.StartScene1Delay);
        m.Press("Store/Back");
        Assert.All(sliding, t => Assert.Equal(0f, t.localPosition.X));
        Assert.Equal(new System.Numerics.Vector2(-28, -28), m.H.Get<UiRect>("Main/QuickDrive").offset);
    }

    [Fact]
    public void The_store_request_of_a_level_opens_the_garage_and_is_used_up()
    {
        var h = new TestHost();
        // The flag is static and is read once by the start, which also clears it. A flag left set
        // would send the next menu visit to the garage too.
        Gameplay.Storecheck = true;
        var m = MenuHost.Open(h, settle: false);
        Assert.False(Gameplay.Storecheck);
        Assert.False(m.Shown("Canvas/Main"));
        Assert.True(m.Shown("Canvas/Store"));
        Assert.True(m.Camera.GetParameter("store"));
        // With no StartScene1 call waiting, nothing can stop the main panel's animation while that
        // panel is hidden.
        Assert.False(m.Menu.IsCallPending(nameof(MainMenu.StartScene1)));
        m.H.Seconds(MenuViewsMove);
        Assert.Equal("Garage", m.Camera.currentState);
        // The main panel's opening was not cut short: it plays when the panel is next shown.
        Assert.True(m.H.Get<Animation>("Canvas/Main").enabled);
    }

    /// <summary>
    /// The length of a camera move plus a 0.1 s margin, so that the state is read after the move
    /// has ended.
    /// </summary>
    const double MenuViewsMove = Scenes.Menu.MenuViews.MoveSeconds + 0.1;

    /// <summary>
    /// The limit is a width to height ratio of 1.9, which itself counts as wide: 1900/1000 gives 60
    /// degrees, 1899/1000 gives 72. The common 1280x720 is about 1.78 and gets 72, and 2560x1080 is
    /// about 2.37 and gets 60.
    /// </summary>
    [Theory]
    [InlineData(1900, 1000, 60f)]
    [InlineData(1899, 1000, 72f)]
    [InlineData(1280, 720, 72f)]
    [InlineData(2560, 1080, 60f)]
    public void The_field_of_view_follows_the_windows_shape(int w, int h, float fov)
    {
        var host = new TestHost();
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        MenuHost.Open(host, settle: false);
        Assert.Equal(fov, Camera.Viewer!.fieldOfView);
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 450)]
    [InlineData(1080, 1920)]
    public void Every_panel_stays_whole_on_screen_in_a_window_of_any_shape(int w, int h)
    {
        var host = new TestHost();
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        var m = MenuHost.Open(host);
        // The panels are measured without being opened, so their layout has to hold while they are
        // hidden as well.
        foreach (var path in new[] { "Main/Profile", "Main/Quit", "Main/QuickDrive", "Modes/Card", "Settings/Card", "Store/Deal", "Store/Right", "ProfileEditor/Card", "Exit/Card" })
        {
            var r = host.Runtime.UI.ScreenRect(host.Get<UiRect>(path));
            // Half a pixel of tolerance on each side absorbs rounding when the layout is scaled to
            // the window.
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{path} at {r} in a {w}x{h} window");
        }
    }

    [Fact]
    public void The_start_hides_the_bottom_banners_then_shows_the_top_one()
    {
        var m = MenuHost.Open(settle: false);
        // The comparison covers the order and the number of calls, so an extra or swapped banner
        // call fails too.
        Assert.Equal(new[] { "HideBottomLeftBanner", "HideBottomRightBanner", "ShowTopBanner" }, m.H.AdCalls);
        Assert.Equal(Display.NeverSleep, Display.SleepTimeout);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void The_coins_and_the_frame_rate_are_shown_every_frame()
    {
        var m = MenuHost.Open(settle: false);
        // Sets the coins without going through a purchase; a single frame has to be enough for the
        // text to follow.
        m.Coins = 4321;
        m.H.Step();
        Assert.Equal("4321", m.Text("TopBar/Wallet/Coins"));
        // At 60 frames a second of the manual clock.
        Assert.InRange(float.Parse(m.Text("TopBar/fps"), System.Globalization.CultureInfo.InvariantCulture), 59f, 61f);
    }
}
