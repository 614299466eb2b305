/*
 * Follows the menu's buttons to what they cause outside the menu: a scene load, a stored
 * preference, an opened web address or a quit request. Tests press a button through MenuHost and
 * then read the scene's build index, the recorded advert calls or the Device state. The timed
 * loads are checked on both sides of MainMenu.LoadWait, with build index 2 meaning that the menu
 * is still loaded. A few tests call MainMenu's methods directly to pass words or links that no
 * button here supplies.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>From the menu into the levels: the mode buttons, their advert waits and loads, the command words and the control style.</summary>
public class MenuModeTests
{
    /// <summary>Mode buttons by path, the loading cover they show (null: none) and the screen they load after the wait.</summary>
    public static TheoryData<string, string?, int> Waited => new()
    {
        { "Modes/City", "DayLoading", 3 },
        { "Modes/Night", "NightLoading", 4 },
        { "Modes/Offroad", "OffroadLoading", 5 },
    };

    [Theory]
    [MemberData(nameof(Waited))]
    public void A_mode_button_shows_its_cover_asks_for_the_banner_and_loads_after_3_seconds(string button, string? cover, int scene)
    {
        var h = new TestHost();
        h.Prefs.WriteInt("levelsVeltrano", 3);
        var m = MenuHost.Open(h);
        m.Press("Main/Play");
        // Counted just before the press, so that advert calls from opening the menu and the modes
        // panel stay out of the comparison.
        int calls = h.AdCalls.Count;
        m.Press(button);
        Assert.True(m.Shown(cover!));
        Assert.Equal(new[] { "ShowBottomLeftBanner", "HideTopRightBanner" }, h.AdCalls.Skip(calls));
        // Stops 0.1 s short of the wait, when the menu must still be loaded. The next 0.2 s
        // carries the clock past the wait, so a load that comes too early or too late fails.
        h.Seconds(MainMenu.LoadWait - 0.1);
        Assert.Equal(2, h.Scene.buildIndex);
        h.Seconds(0.2);
        Assert.Equal(scene, h.Scene.buildIndex);
        Assert.False(MainMenu.fromMenu);
    }

    [Fact]
    public void Quick_drive_is_the_play_command_no_loading_panel_and_the_city_knows_it_came_from_the_menu()
    {
        var m = MenuHost.Open();
        m.Press("Main/QuickDrive");
        // The flag is already set by the press, before the city loads. The mode buttons leave it
        // false even though they too start from the menu.
        Assert.True(MainMenu.fromMenu);
        foreach (var cover in new[] { "DayLoading", "NightLoading", "OffroadLoading" }) Assert.False(m.Shown(cover));
        m.H.Seconds(MainMenu.LoadWait + 0.1);
        Assert.Equal(3, m.H.Scene.buildIndex);
    }

    [Theory]
    [InlineData("Modes/FreeDrive", 4)]
    [InlineData("Modes/PickDrop", 3)]
    public void Free_drive_and_pick_and_drop_load_at_once_without_an_advert(string button, int scene)
    {
        var m = MenuHost.Open();
        m.Press("Main/Play");
        int calls = m.H.AdCalls.Count;
        // Clicks through the UI and allows a single step, so a load that waited like the other
        // modes would still show the menu here. The screens are shared: free drive loads the same
        // index 4 as night, and pick and drop the same 3 as the city.
        m.H.Runtime.UI.Click(m.H.Find(button));
        m.H.Step();
        Assert.Equal(scene, m.H.Scene.buildIndex);
        Assert.DoesNotContain("ShowBottomLeftBanner", m.H.AdCalls.Skip(calls));
    }

    [Theory]
    [InlineData("Modes/Wheel", MobileInputMode.SteeringWheel, 1)]
    [InlineData("Modes/Buttons", MobileInputMode.TouchButtons, 2)]
    public void The_control_style_sets_the_overlay_and_is_stored(string button, MobileInputMode mode, int stored)
    {
        var m = MenuHost.Open();
        // The mode is static and may already hold the expected value, so it is first set to the
        // opposite one. Otherwise the check would pass even if the button did nothing.
        VehicleController.mobileInputMode = mode == MobileInputMode.TouchButtons ? MobileInputMode.SteeringWheel : MobileInputMode.TouchButtons;
        m.Press("Main/Play");
        int clicks = m.Click.playVersion;
        m.Press(button);
        Assert.Equal(mode, VehicleController.mobileInputMode);
        Assert.Equal(stored, m.H.Prefs.ReadInt("Control"));
        Assert.Equal(clicks + 1, m.Click.playVersion);
        Assert.True(m.Shown(button + "/Chosen"));
    }

    [Theory]
    [InlineData("Main/Policy", WebPages.PrivacyPolicy)]
    [InlineData("Main/More", WebPages.MoreGames)]
    [InlineData("Main/Rate", "https://coachline.game/rate?id=com.coachline.game")]
    public void The_web_buttons_open_the_games_pages(string button, string address)
    {
        var m = MenuHost.Open();
        m.Press(button);
        Assert.Equal(new[] { address }, Device.OpenedUrls);
    }

    [Fact]
    public void The_rating_address_encodes_the_package_identifier()
    {
        // Space, &, =, / and ? become %20, %26, %3D, %2F and %3F, so the whole identifier stays
        // one value of the id parameter.
        Assert.Equal("https://coachline.game/rate?id=a%20b%26c%3Dd%2F%3F", WebPages.RateUs("a b&c=d/?"));
    }

    [Theory]
    [InlineData("https://coachline.game/news", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_buttons_own_address_opens_only_for_web_pages(string link, bool opened)
    {
        var m = MenuHost.Open();
        m.Menu.Ad(link);
        Assert.Equal(opened, Device.OpenedUrls.Contains(link));
        // The count adds to the check above: a refused link must not open some other page in its
        // place, and an accepted one opens once.
        Assert.Equal(opened ? 1 : 0, Device.OpenedUrls.Count);
    }

    [Fact]
    public void An_unknown_command_word_only_clicks()
    {
        var m = MenuHost.Open();
        int clicks = m.Click.playVersion, calls = m.H.AdCalls.Count;
        // Command words differ from button names, so "Play" is unknown here although a Main/Play
        // button exists. It and the empty word each add one click.
        m.Menu.MenuSelection("Play");
        m.Menu.MenuSelection("");
        // Waits beyond the load delay, because a load wrongly started by either word would not
        // show before then.
        m.H.Seconds(MainMenu.LoadWait + 0.5);
        Assert.Equal(clicks + 2, m.Click.playVersion);
        Assert.Equal(2, m.H.Scene.buildIndex);
        Assert.Equal(calls, m.H.AdCalls.Count);
        Assert.Empty(Device.OpenedUrls);
        Assert.False(Device.QuitRequested);
    }

    [Fact]
    public void Quit_asks_first_and_yes_quits()
    {
        var m = MenuHost.Open();
        m.Press("Main/Quit");
        Assert.True(m.Shown("Canvas/Exit"));
        Assert.Equal("HideTopBanner", m.H.AdCalls[^1]);
        m.Press("Exit/No");
        Assert.False(m.Shown("Canvas/Exit"));
        Assert.False(Device.QuitRequested);
        // No has closed the question, so it has to be opened again before Yes can be pressed.
        m.Press("Main/Quit");
        m.Press("Exit/Yes");
        Assert.True(Device.QuitRequested);
    }

    [Fact]
    public void The_settings_advert_moment_covers_the_panel_for_2_3_seconds()
    {
        var m = MenuHost.Open();
        m.Press("Main/Settings");
        Assert.True(m.Shown("Canvas/settingLoading"));
        // The checks fall at about 0.2, 0.4 and 2.4 s after opening. The interstitial must be
        // requested between the first two, and by the third the cover must be gone with the
        // settings still showing.
        m.H.Seconds(0.2);
        Assert.DoesNotContain("ShowInterstitial", m.H.AdCalls);
        m.H.Seconds(0.2);
        Assert.Contains("ShowInterstitial", m.H.AdCalls);
        m.H.Seconds(2.0);
        Assert.False(m.Shown("Canvas/settingLoading"));
        Assert.True(m.Shown("Canvas/Settings"));
    }
}
