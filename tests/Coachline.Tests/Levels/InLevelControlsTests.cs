/*
 * Tests the controls a player uses during a job and the ways of leaving it. The constructor opens
 * the city through CityDriver, starts the first job and runs one frame, so a test begins in a
 * running level unless it opens a driver of its own. Keys go through Tap, while buttons are
 * pressed on the host or their methods called directly on Gameplay. Clock.TimeScale and
 * Listener.volume belong to no scene, so the tests of the exits check what the next scene finds in
 * them.
 */
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Levels;

/// <summary>Pause, the ways out, the engine, the headlights, the control style and the music player, on the real city.</summary>
public class InLevelControlsTests
{
    readonly CityDriver _d;
    TestHost H => _d.Host;
    Gameplay Gp => _d.Controller;

    public InLevelControlsTests()
    {
        _d = CityDriver.Open();
        _d.StartJob(0);
        H.Step();
    }

    SceneObject Rig => Gp.Buslight[0];
    /// <summary>
    /// The order of the rig's children carries the meaning: child 0 is the low setting and child 1
    /// the high one.
    /// </summary>
    bool Low => Rig.transform.GetChild(0).sceneObject.active;
    bool High => Rig.transform.GetChild(1).sceneObject.active;

    /// <summary>
    /// The key is held for one frame and then released for another, so that a second Tap of the
    /// same key counts as a new press.
    /// </summary>
    void Tap(Key k)
    {
        H.Input.SetKey(k, true);
        H.Step();
        H.Input.SetKey(k, false);
        H.Step();
    }

    [Fact]
    public void Pausing_twice_asks_for_two_interstitials_and_stays_at_a_tenth_of_the_speed()
    {
        // Banner calls pile up from the start of the scene, so only those after this count belong
        // to the pauses.
        int before = H.AdCalls.Count;
        Gp.Pause();
        Gp.Pause();
        Assert.Equal(
            ["HideTopBanner", "ShowBottomLeftBanner", "ShowInterstitial", "HideTopBanner", "ShowBottomLeftBanner", "ShowInterstitial"],
            H.AdCalls.Skip(before));
        // The speed is set and not multiplied: a second pause leaves 0.1 instead of 0.01.
        Assert.Equal(0.1f, Clock.TimeScale);
        Assert.Equal(0f, Listener.volume);
        Assert.True(_d.Shown("PausePanel"));
        Assert.False(_d.Shown("KovCanvas"));

        // Game time runs on, slowed: a second of real time is a tenth of a second of game time.
        double t0 = H.Runtime.Clock.gameTime;
        H.Seconds(1);
        Assert.Equal(0.1, H.Runtime.Clock.gameTime - t0, 3);
    }

    [Fact]
    public void Resume_without_a_pause_still_restores_speed_and_sound_and_changes_the_banners()
    {
        // Neither value is one that Pause sets or that normal play uses, which shows that Resume
        // writes fixed values of 1 and does not bring back remembered ones.
        Clock.TimeScale = 0.5f;
        Listener.volume = 0.3f;
        int before = H.AdCalls.Count;
        Gp.Resume();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, Listener.volume);
        Assert.Equal(["ShowTopBanner", "HideTopLeftBanner", "HideBottomLeftBanner"], H.AdCalls.Skip(before));
        Assert.True(_d.Shown("KovCanvas"));
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_first_closes_an_open_panel()
    {
        // L opens the headlight panel. Gp.light is false while that panel is open and true again
        // once it has closed.
        Tap(Key.L);
        Assert.False(Gp.light);
        Tap(Key.Escape);
        Assert.True(Gp.light, "the headlight panel closes first");
        Assert.False(_d.Shown("PausePanel"));
        Tap(Key.Escape);
        Assert.True(_d.Shown("PausePanel"));
        // The pause's interstitial is up for a few seconds and takes every click, keys included.
        H.Until(() => !AdService.Instance.InterstitialVisible, 10, "the interstitial closed");
        Tap(Key.Escape);
        Assert.False(_d.Shown("PausePanel"));
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Leaving_by_the_home_button_while_paused_keeps_the_sound_off_in_the_next_scene()
    {
        Gp.Pause();
        // In contrast to home and Restart, homeBtn leaves the volume at 0, and it leads to the
        // loading scene instead of the menu.
        Gp.homeBtn();
        // The button leaves the pause's slow time as it is; the consent screen starts at full speed.
        Assert.Equal(0.1f, Clock.TimeScale);
        H.Step();
        Assert.Equal(SceneCatalog.MainLoading, H.Scene.buildIndex);
        Assert.Equal(0f, Listener.volume);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(nameof(Gameplay.home), SceneCatalog.MainMenu)]
    [InlineData(nameof(Gameplay.Restart), SceneCatalog.City)]
    public void Home_and_restart_while_paused_turn_the_sound_back_on_hide_the_banners_and_load_a_frame_later(string op, int buildIndex)
    {
        Gp.Pause();
        // Counted after Pause, so that the banner calls of the pause itself stay out of the
        // comparison.
        int before = H.AdCalls.Count;
        var scene = H.Scene;
        // Called within a frame, as a button's press is: the scene changes at the end of the next one.
        Gp.CallLater(op, 0f);
        // The first step runs the operation, which changes sound and banners while the old scene
        // is still in place; the second step finds the new scene.
        H.Step();
        Assert.Equal(1f, Listener.volume);
        Assert.Equal(["HideBottomLeftBanner", "HideTopBanner"], H.AdCalls.Skip(before));
        Assert.Same(scene, H.Scene);
        H.Step();
        Assert.Equal(buildIndex, H.Scene.buildIndex);
        Assert.NotSame(scene, H.Scene);
    }

    [Fact]
    public void The_store_button_opens_the_menu_and_asks_it_for_the_bus_store()
    {
        H.Press("ui/Pause");
        // The pause brings up an interstitial that takes the clicks, so the store button can be
        // pressed only after it has closed.
        H.Until(() => !AdService.Instance.InterstitialVisible, 10, "the interstitial closed");
        H.Press("PausePanel/Store");
        Assert.Equal(SceneCatalog.MainMenu, H.Scene.buildIndex);
        // The pause muted the game; the menu it leads to turns the sound back on as it starts.
        Assert.Equal(0f, Listener.volume);
        // One more frame lets the menu's start run, which is what restores the volume and opens
        // the store.
        H.Step();
        Assert.Equal(1f, Listener.volume);
        Assert.True(H.Find("Canvas/Store").IsShown);
    }

    [Fact]
    public void The_coin_panel_restart_and_home_buttons_work()
    {
        _d.Service.coinpan.Show();
        H.Step();
        int coins = _d.Coins;
        H.PressWhenUsable("coinpan/Restart");
        H.Frames(2);
        Assert.Equal(SceneCatalog.City, H.Scene.buildIndex);
        // Restarting loads the city again, and its start pays the scene bonus once more.
        Assert.Equal(coins + LevelController.SceneStartBonus, _d.Coins);
        // The job panel is part of an interface that appears a tenth of a second after the start,
        // so the test waits past that.
        H.Seconds(0.2);
        Assert.True(_d.Shown("JobPanel"));
        _d.Service.coinpan.Show();
        H.Step();
        H.PressWhenUsable("coinpan/Home");
        H.Frames(2);
        Assert.Equal(SceneCatalog.MainMenu, H.Scene.buildIndex);
    }

    [Fact]
    public void The_engine_makes_the_bus_drivable_even_without_a_job_and_its_note_goes_a_second_later()
    {
        // A separate city without a job is needed, because the constructor has already started one
        // and so freed its bus. Here the body is still kinematic until the engine is switched on.
        var d = CityDriver.Open();
        var h = d.Host;
        h.Seconds(0.2);
        Assert.True(d.Body.kinematic);
        d.Controller.turnOnEngine.Show();
        Gameplay.EngineSoundOn = false;
        d.Controller.Engine();
        d.Controller.EngineOn();
        Assert.False(d.Body.kinematic);
        Assert.True(Gameplay.EngineSoundOn);
        Assert.Equal(LevelController.AudibleEngine, d.Vehicle.maxEngineSoundVolume);
        // The two waits enclose the one second: the note is still there after 0.95 seconds and
        // gone after 1.05.
        h.Seconds(0.95);
        Assert.True(d.Shown("ui/turnOnEngine"));
        h.Seconds(0.1);
        Assert.False(d.Shown("ui/turnOnEngine"));
    }

    [Fact]
    public void Closing_the_headlights_switches_off_whichever_was_on_and_reopening_switches_none_on()
    {
        var button = H.Get<Image>("ui/LightSlot/Lightbtn");
        Gp.HeadLight();
        Assert.True(_d.Shown("ui/lightPanal"));
        Assert.Same(Gp.Lights[1], button.picture);
        H.Seconds(0.3);
        H.Press("ui/lightPanal/High");
        Assert.True(High);
        Assert.False(Low);

        // The second call closes what the first opened. Both lights go out at once, but the panel
        // lasts about 0.6 seconds longer: it is there at 0.55 and gone at 0.65, when the button
        // has its first picture again.
        Gp.HeadLight();
        Assert.False(Low || High);
        H.Seconds(0.55);
        Assert.True(_d.Shown("ui/lightPanal"), "the panel stays while it closes");
        H.Seconds(0.1);
        Assert.False(_d.Shown("ui/lightPanal"));
        Assert.Same(Gp.Lights[0], button.picture);

        Gp.HeadLight();
        Assert.False(Low || High);
    }

    [Fact]
    public void The_L_key_steps_the_headlights_off_low_high_off()
    {
        var seen = new List<(bool low, bool high)>();
        // The pause of 0.7 seconds outlasts the closing panel, so each tap meets a settled state.
        // Four taps cover the cycle of three and its return to low.
        for (int i = 0; i < 4; i++) { Tap(Key.L); H.Seconds(0.7); seen.Add((Low, High)); }
        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], seen);
    }

    [Fact]
    public void The_two_light_settings_are_spot_lights_the_far_one_reaching_further_and_narrower()
    {
        // Inactive children must be included, because a setting that is switched off has an
        // inactive object and its lights would be missing from the list.
        var low = Rig.transform.GetChild(0).sceneObject.GetAllInChildren<Light>(includeInactive: true);
        var high = Rig.transform.GetChild(1).sceneObject.GetAllInChildren<Light>(includeInactive: true);
        Assert.Equal(2, low.Count);
        Assert.Equal(2, high.Count);
        Assert.All(low.Concat(high), l => Assert.Equal(LightType.Spot, l.type));
        Assert.True(high[0].range > low[0].range && high[0].spotAngle < low[0].spotAngle);
        Gp.SlowLight();
        // The check covers the parent object too, since a light can be enabled in itself and still
        // be hidden with its setting.
        Assert.All(low, l => Assert.True(l.IsEnabledAndShown));
        Assert.All(high, l => Assert.False(l.IsEnabledAndShown));
    }

    [Theory]
    [InlineData(nameof(Gameplay.ChangeControlbtnz), MobileInputMode.TouchButtons, 2, false, true)]
    [InlineData(nameof(Gameplay.ChangeControlSteering), MobileInputMode.SteeringWheel, 1, true, false)]
    public void The_control_style_switches_every_bus_writes_Control_and_swaps_the_horn(string op, MobileInputMode mode, int saved, bool steeringHorn, bool buttonHorn)
    {
        // Calling by name lets one test cover both methods; they must stay public and without
        // parameters for this to work.
        typeof(Gameplay).GetMethod(op)!.Invoke(Gp, null);
        Assert.Equal(mode, VehicleController.mobileInputMode);
        Assert.Equal(saved, H.Prefs.ReadInt("Control"));
        Assert.Equal(steeringHorn, Gp.Steeringhorn.active);
        Assert.Equal(buttonHorn, Gp.Buttonhorn.active);
    }

    [Fact]
    public void The_track_list_neither_wraps_nor_goes_before_the_first()
    {
        var music = Gp.musicplay;
        Assert.True(Gp.audios.Length >= 3);
        Gp.buttonfunction("previousmusic");
        Assert.Equal(0, Gp.musicL);
        Assert.Same(Gp.audios[0], music.clip);
        // The loop presses next Length + 1 times although Length - 1 presses reach the end, so two
        // go past it. With 3 tracks that is 4 presses, and the index stays at 2.
        for (int i = 1; i < Gp.audios.Length + 2; i++) Gp.buttonfunction("nextmusic");
        Assert.Equal(Gp.audios.Length - 1, Gp.musicL);
        Assert.Same(Gp.audios[^1], music.clip);
        Assert.True(music.isPlaying);
        // Names are matched with their exact case, and an unknown or empty name leaves the track
        // alone.
        Gp.buttonfunction("Nextmusic");
        Gp.buttonfunction("");
        Assert.Equal(Gp.audios.Length - 1, Gp.musicL);

        // With a single track the first is also the last, so next must keep index 0 and the same
        // clip.
        Gp.audios = [Gp.audios[0]];
        Gp.musicL = 0;
        music.clip = Gp.audios[0];
        Gp.buttonfunction("nextmusic");
        Assert.Equal(0, Gp.musicL);
        Assert.Same(Gp.audios[0], music.clip);
    }

    [Fact]
    public void Pausing_the_music_swaps_its_buttons_and_the_M_key_changes_track_without_the_panel()
    {
        H.Press("ui/Music");
        Assert.True(_d.Shown("ui/musicpanel/musicplaybtn"));
        // The button named musicplaybtn is the one shown while music plays, and pressing it
        // pauses; musicstopbtn then takes its place and resumes.
        H.Press("ui/musicpanel/musicplaybtn");
        Assert.False(Gp.musicplay.isPlaying);
        Assert.True(_d.Shown("ui/musicpanel/musicstopbtn"));
        Assert.False(_d.Shown("ui/musicpanel/musicplaybtn"));
        H.Press("ui/musicpanel/musicstopbtn");
        Assert.True(Gp.musicplay.isPlaying);
        H.Press("ui/Music");
        Assert.False(_d.Shown("ui/musicpanel"));
        Tap(Key.M);
        // M moves one track forward and N one back, so the index goes from 0 to 1 and returns to
        // 0.
        Assert.Equal(1, Gp.musicL);
        Tap(Key.N);
        Assert.Equal(0, Gp.musicL);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Losing_the_window_focus_pauses_unless_the_player_keeps_it_running(int keepRunning, bool pauses)
    {
        H.Prefs.WriteInt(FocusPause.KeepRunningKey, keepRunning);
        H.Runtime.HasFocus = false;
        H.Frames(2);
        Assert.Equal(pauses, _d.Shown("PausePanel"));
        // Getting the focus back does not resume: a pause caused by losing it stays until the
        // player ends it.
        H.Runtime.HasFocus = true;
        H.Frames(2);
        Assert.Equal(pauses, _d.Shown("PausePanel"));
    }

    [Fact]
    public void A_window_that_never_had_the_focus_plays_on()
    {
        var h = new TestHost();
        // The focus is taken away before the city opens, so no change from focused to unfocused
        // ever happens, and that change is what pauses the game.
        h.Runtime.HasFocus = false;
        var d = CityDriver.Open(host: h);
        d.StartJob(0);
        h.Seconds(1);
        Assert.False(d.Shown("PausePanel"));
    }
}
