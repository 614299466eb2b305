/*
 * Plays the start-up screens on a host's clock, driving them with keys, button presses and elapsed
 * seconds. Screen 0, the splash, gives way after 3 s to screen 1, "mainloading". There the saved
 * "permission" value decides whether the consent panel holds the player or the 9 s way to the menu
 * starts at once, so tests of a later start write it before loading. Meanwhile the menu is built
 * in the background and held in Runtime.Scenes.Waiting until the screen switches to it or another
 * scene is loaded instead.
 */
using System.Globalization;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>From launch to the menu: the splash, the privacy consent asked once, the loading panel and its adverts.</summary>
public class StartUpTests
{
    /// <summary>
    /// Made as the way to the menu begins, whether the consent is given now or was saved earlier.
    /// </summary>
    static readonly string[] MoveCalls = ["HideTopBanner", "ShowBottomLeftBanner"];

    [Fact]
    public void The_splash_moves_on_after_3_s_whatever_the_player_does()
    {
        var h = new TestHost();
        Clock.TimeScale = 0.1f; // a pause left over from before does not hold the splash
        h.Load(0);
        h.Input.SetKey(Key.Escape, true);
        h.Input.SetPointer(new System.Numerics.Vector2(640, 360), true);
        // At a time scale of 0.1, 3 s of game time would take 30 s here, so a change between 2.9 s
        // and 3.1 s shows that the splash does not count scaled time. Key and pointer stay down
        // throughout.
        h.Seconds(2.9);
        Assert.Equal("splash", h.Scene.name);
        h.Seconds(0.2);
        Assert.Equal("mainloading", h.Scene.name);
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void On_the_splash_the_bus_greets_with_one_of_its_horns_and_a_bounce()
    {
        var h = new TestHost().Load(0);
        h.Step();
        var horn = h.Get<RandomSoundsScript>("/Stage/TitleBus");
        var body = h.Find("/Stage/TitleBus/Body").transform;
        Assert.False(horn.randomSound!.isPlaying);
        // Horn and dip are both caught at about 0.6 s; a second later the body must be back at its
        // resting height, to three decimals.
        h.Seconds(0.6);
        Assert.True(horn.randomSound.isPlaying);
        Assert.Contains(horn.randomSound.clip, GreetingHorns.All);
        Assert.True(body.localPosition.Y < -0.02f, $"the bus should sit down on its springs: {body.localPosition.Y}");
        h.Seconds(1);
        Assert.Equal(0f, body.localPosition.Y, 3);
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void A_first_run_waits_for_the_consent_for_as_long_as_it_takes()
    {
        var h = new TestHost().Load(1);
        Assert.True(h.Find("Canvas/policypannel").IsShown);
        Assert.True(h.Find("Canvas/loadingpanel").IsShown);
        h.Press("Canvas/policypannel/View");
        Assert.Equal([WebPages.PrivacyPolicy], Device.OpenedUrls);
        // Far beyond the 9 s an accepted start takes, so a sequence that ran without consent would
        // have reached the menu and left advert calls.
        h.Seconds(120);
        Assert.Equal("mainloading", h.Scene.name);
        Assert.True(h.Find("Canvas/policypannel").IsShown);
        Assert.Empty(h.AdCalls);
        Assert.Equal(0, h.Prefs.ReadInt("permission"));
    }

    [Fact]
    public void Accepting_saves_the_consent_and_opens_the_menu_9_s_later_after_a_banner_and_an_advert()
    {
        var h = new TestHost().Load(1);
        // Waiting before the press shows that the 3 s and 9 s below count from the press and not
        // from the loading of the screen.
        h.Seconds(5);
        h.Press("Canvas/policypannel/Accept");
        Assert.Equal(1, h.Prefs.ReadInt("permission"));
        Assert.False(h.Find("Canvas/policypannel").IsShown);
        Assert.Equal(MoveCalls, h.AdCalls);

        h.Seconds(2.9);
        Assert.DoesNotContain("ShowInterstitial", h.AdCalls);
        h.Seconds(0.2);
        Assert.Equal([.. MoveCalls, "ShowInterstitial"], h.AdCalls);
        Assert.True(AdService.Instance.InterstitialVisible);

        h.Seconds(5.7); // 8.8 s after the press
        Assert.Equal("mainloading", h.Scene.name);
        h.Seconds(0.3);
        Assert.Equal("MainMenu", h.Scene.name);
        Assert.Equal(0, h.ErrorCount);
    }

    [Fact]
    public void The_policy_panel_answers_to_its_keys()
    {
        var h = new TestHost().Load(1);
        // P only opens the policy page and leaves the panel up; Enter is the key that accepts.
        h.Input.TapKey(Key.P);
        h.Step();
        Assert.Equal([WebPages.PrivacyPolicy], Device.OpenedUrls);
        Assert.True(h.Find("Canvas/policypannel").IsShown);
        h.Input.TapKey(Key.Enter);
        h.Step();
        Assert.Equal(1, h.Prefs.ReadInt("permission"));
        Assert.False(h.Find("Canvas/policypannel").IsShown);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]  // only 1 means accepted
    [InlineData(-1, false)]
    public void A_later_start_skips_the_panel_only_when_the_consent_was_given(int stored, bool skips)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteInt("permission", stored);
        var h = new TestHost(prefs).Load(1);
        Assert.Equal(!skips, h.Find("Canvas/policypannel").IsShown);
        Assert.Equal(skips ? MoveCalls : [], h.AdCalls);
        // The checks at 8.9 s and 9.1 s straddle the switch at 9 s. Stored values of 2 and -1 must
        // still be on the loading screen at the second one.
        h.Seconds(8.9);
        Assert.Equal("mainloading", h.Scene.name);
        h.Seconds(0.2);
        Assert.Equal(skips ? "MainMenu" : "mainloading", h.Scene.name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Both_start_screens_count_the_frame_rate(int screen)
    {
        var h = new TestHost().Load(screen);
        // Sixty frames of 1/30 s make two seconds of play, so the counter should read about 30. It
        // is parsed with the invariant culture, which expects a decimal point whatever the
        // machine's locale.
        h.Frames(60, 1.0 / 30);
        var fps = float.Parse(h.Get<Text>(screen == 0 ? "Canvas/fps" : "Canvas/loadingpanel/fps").text, CultureInfo.InvariantCulture);
        Assert.InRange(fps, 29.5f, 30.5f);
    }

    [Fact]
    public void The_menu_is_built_while_the_player_waits_and_the_way_on_takes_that_build()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.WriteInt("permission", 1);
        var h = new TestHost(prefs).Load(1);
        Assert.Empty(h.Runtime.Scenes.Waiting);
        h.Seconds(1.1);
        var held = Assert.Single(h.Runtime.Scenes.Waiting);
        Assert.Equal("MainMenu", held.sceneName);
        // A build that is ready but held stands at 0.9, and isDone stays false until its scene is
        // switched to.
        Assert.Equal(0.9f, held.progress);
        Assert.False(held.activateWhenReady);
        // Built long before it is needed, it waits for the screen's own switch.
        h.Seconds(7);
        Assert.Equal("mainloading", h.Scene.name);
        Assert.False(held.isDone);
        // 1.1 + 7 + 1 = 9.1 s, just past the switch. The same held build must end up done and not
        // cancelled, which shows that it was used.
        h.Seconds(1);
        Assert.Equal("MainMenu", h.Scene.name);
        Assert.True(held.isDone);
        Assert.False(held.cancelled);
        Assert.Empty(h.Runtime.Scenes.Waiting);
    }

    [Fact]
    public void Leaving_the_loading_screen_for_another_drops_the_menu_built_for_it()
    {
        var h = new TestHost().Load(1);
        // No consent is stored here, so the menu is built in advance even while the panel is still
        // waiting.
        h.Seconds(1.5);
        var held = Assert.Single(h.Runtime.Scenes.Waiting);
        MainMenu.carNumberGameplay = 1;
        Scene.Load(3);
        h.Step();
        Assert.Equal(3, h.Scene.buildIndex);
        Assert.True(held.cancelled);
        Assert.False(held.isDone);
        Assert.Empty(h.Runtime.Scenes.Waiting);
        // One more second shows that the dropped build does not come up later and replace the
        // city.
        h.Seconds(1);
        Assert.Equal(3, h.Scene.buildIndex);
        Assert.Equal(0, h.ErrorCount);
    }
}
