/*
 * Checks the Gameplay controller of the city scene through its start, level selection, free
 * driving, display and level completion. The constructor only builds the host and sets the bus
 * number to 1; the tests load the scene themselves, so that saved values and static fields written
 * beforehand are there when the start reads them. Gameplay.LevelNumber and the other statics
 * survive a scene load, which several tests rely on. Time-dependent steps are reached by running
 * frames, with one or two frames of tolerance because a wait can only end on a frame.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class GameplayTests
{
    readonly TestHost _host = new();
    readonly CityFixture _city;

    public GameplayTests()
    {
        _city = new CityFixture(_host);
        MainMenu.carNumberGameplay = 1;
    }

    /// <summary>
    /// Game time follows Clock.TimeScale, so a length measured with it stays the same when the game
    /// is slowed.
    /// </summary>
    double GameTime => _host.Runtime.Clock.gameTime;

    [Fact]
    public void Start_adds_the_bonus_prepares_the_bus_and_shows_the_interface_a_moment_later()
    {
        _host.Prefs.WriteInt("coins", 1000);
        // These statics are set before the load to tell apart what the start resets and what it
        // keeps: the four flags fall back to false, while EngineSoundOn and LevelNumber come
        // through unchanged.
        Gameplay.Storecheck = Gameplay.full = Gameplay.half = Gameplay.quarter = true;
        Gameplay.EngineSoundOn = true;
        Gameplay.LevelNumber = 4;
        _city.Load();

        // The 1000 saved coins plus the start bonus of 5000.
        Assert.Equal(6000, _city.Coins);
        Assert.False(Gameplay.Storecheck || Gameplay.full || Gameplay.half || Gameplay.quarter);
        Assert.True(Gameplay.EngineSoundOn);
        Assert.Equal(4, Gameplay.LevelNumber);
        Assert.Same(_city.Controller, Gameplay.Instance);
        Assert.True(_city.On("/Bus1"));
        Assert.False(_city.On("/Bus2"));
        // The engine is silent after the start even though EngineSoundOn was true beforehand.
        Assert.Equal(0f, _city.Vehicle().minEngineSoundPitch);
        Assert.Equal(0f, _city.Vehicle().maxEngineSoundVolume);
        Assert.Equal(60, Clock.TargetFrameRate);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(200f, _city.Controller.mycamera.farClip);
        Assert.False(_city.On("Canvas/Map"));
        Assert.False(_city.On("Canvas/ui"));
        Assert.False(_city.On("KovCam"));
        Assert.Equal(
            ["ShowTopBanner", "HideTopLeftBanner", "HideTopRightBanner", "HideBottomLeftBanner", "HideBottomRightBanner"],
            _host.AdCalls);

        // The extra frame is needed because the wait of a tenth of a second is noticed only by the
        // first frame after it has run out.
        _host.Seconds(0.1 + TestHost.Frame60);
        Assert.True(_city.On("Canvas/ui"));
        Assert.True(_city.On("KovCam"));
        Assert.Equal(0, _host.ErrorCount);
    }

    [Fact]
    public void The_interface_appears_after_a_tenth_of_a_second_of_real_time_even_when_the_game_stands_still()
    {
        _city.Load();
        // At scale 0 game time stands still, so a wait counted in it would never end; the
        // interface can appear only if the wait uses real time.
        Clock.TimeScale = 0;
        _host.Seconds(0.1 + TestHost.Frame60);
        Assert.True(_city.On("Canvas/ui"));
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    public void The_horn_button_follows_the_saved_control_style(int control, bool steering, bool buttons)
    {
        _host.Prefs.WriteInt("Control", control);
        _city.Load();
        Assert.Equal(steering, _city.On("ui/SteeringHorn"));
        Assert.Equal(buttons, _city.On("ui/ButtonHorn"));
    }

    [Fact]
    public void Completed_levels_get_their_ticks_and_only_the_value_1_counts()
    {
        _host.Prefs.WriteInt("l1", 1);
        _host.Prefs.WriteInt("l3", 1);
        _host.Prefs.WriteInt("l15", 1);
        // A value of 2 separates a test for exactly 1 from a test for anything but zero: level 2
        // must stay without a tick.
        _host.Prefs.WriteInt("l2", 2);
        _city.Load();
        var ticks = _city.Controller.Tick.Select(t => t.active).ToArray();
        // Keys count from 1 and ticks from 0, so l1, l3 and l15 light the indices 0, 2 and 14.
        Assert.Equal([0, 2, 14], Enumerable.Range(0, 15).Where(k => ticks[k]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void A_bus_number_outside_1_to_5_ends_the_start_at_the_first_bus_step_and_logs_it(int number)
    {
        // This replaces the constructor's 1 and has to happen before the load, because the start
        // looks the bus up by this number.
        MainMenu.carNumberGameplay = number;
        _host.Prefs.WriteInt("Control", 2);
        // With l2 saved as 1, a start that ran to its end would show tick 1; finding it off below
        // proves that the later steps were skipped.
        _host.Prefs.WriteInt("l2", 1);
        _city.Load();

        // Done before the failing step: the bonus and the hidden interface.
        Assert.Equal(5000, _city.Coins);
        Assert.False(_city.On("ui"));
        Assert.Contains(_host.Log.Errors, e => e.Text.Contains($"there is no bus {number}"));
        // Skipped after it: no bus on the road, no horn choice, no ticks, no banners.
        Assert.DoesNotContain(_host.Scene.allObjects, o => o.name.StartsWith("Bus") && o.active && o.transform.parent == null);
        Assert.False(_city.Controller.Tick[1].active);
        Assert.DoesNotContain("ShowTopBanner", _host.AdCalls);
        // The bad number is reported but not corrected, so it is still there after the failed
        // start.
        Assert.Equal(number, MainMenu.carNumberGameplay);
    }

    [Fact]
    public void A_failing_start_step_skips_the_rest_and_keeps_what_is_done()
    {
        // The scene holds nothing but a Gameplay and its ui, enough for the bonus and for hiding
        // the interface, while the bus lookup that follows must fail.
        _host.Session.BuildList.AddExtra("broken", s =>
        {
            var go = new SceneObject("Gameplay");
            var gp = go.Add<Gameplay>();
            gp.ui = new SceneObject("ui");
            // No buses at all: the player vehicle cannot be found.
        });
        _host.Prefs.WriteInt("coins", 10);
        _host.Load("broken");
        // The 10 saved coins plus the 5000 bonus, which is not rolled back when a later step
        // fails.
        Assert.Equal(5010, _host.Prefs.ReadInt("coins"));
        Assert.False(_host.Find("ui").active);
        Assert.Empty(_host.AdCalls);
        Assert.Contains(_host.Log.Errors, e => e.Text.StartsWith("Gameplay start:") && e.Text.Contains("no bus 1"));
        _host.Frames(3); // the game goes on
    }

    [Fact]
    public void Selecting_a_level_highlights_it_alone_and_enables_the_select_button()
    {
        _city.Load();
        _host.Press("JobPanel/Level5");
        // Choosing a second level shows that the highlight moves instead of adding up. Buttons
        // count from 1 and indices from 0, so Level3 gives index 2.
        _host.Press("JobPanel/Level3");
        Assert.Equal(2, Gameplay.LevelNumber);
        Assert.Equal([2], Enumerable.Range(0, 15).Where(k => _city.Controller.Glow[k].active));
        Assert.True(_city.Controller.Selectbtn.interactable);

        // SelectJob clears the choice on screen: the highlight goes and the select button is
        // disabled until a level is picked again.
        _city.Controller.SelectJob();
        Assert.False(_city.Controller.Selectbtn.interactable);
        Assert.False(_city.Controller.Glow[2].active);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(-1)]
    public void A_level_index_outside_the_mode_changes_nothing(int index)
    {
        _city.Load();
        // A valid choice comes first so that there is something to preserve: index 1 and its
        // highlight must both outlast the rejected call.
        _host.Press("JobPanel/Level2");
        _city.Controller.SelectLevel(index);
        Assert.Equal(1, Gameplay.LevelNumber);
        Assert.True(_city.Controller.Glow[1].active);
        Assert.Contains(_host.Log.Errors, e => e.Text.Contains($"{index} is not a level index"));
    }

    [Fact]
    public void Select_with_a_level_index_the_scene_lacks_shows_the_advert_and_stops_at_the_start_point()
    {
        _city.Load();
        // Writing the field directly goes round the range check that SelectLevel makes, so Select
        // itself meets the bad index.
        Gameplay.LevelNumber = 15;
        var before = _city.Bus(1).transform.position;
        // Guard.Run turns the failure into a result of false and one logged error. The advert is
        // requested before the start point is looked up, so it is counted, while the bus, its body
        // and the panels stay as they were.
        Assert.False(Guard.Run(_city.Controller, "Select", _city.Controller.Select));
        Assert.Equal(1, AdService.Instance.CountOf("ShowInterstitial"));
        Assert.Single(_host.Log.Errors);
        Assert.Equal(before, _city.Bus(1).transform.position);
        Assert.True(_city.Body().kinematic);
        Assert.True(_city.On("Canvas/JobPanel"));
        Assert.False(_city.On("Canvas/LoadingPanellevel"));
    }

    [Fact]
    public void Select_places_the_bus_and_shows_the_level_after_5_s_of_game_time_then_lifts_the_cover()
    {
        _city.Load();
        // Lets the interface appear, which takes a tenth of a second after the start, before its
        // buttons are pressed.
        _host.Seconds(0.2);
        _host.Press("JobPanel/Level3");
        int interstitials = AdService.Instance.CountOf("ShowInterstitial");
        _host.Press("JobPanel/Select");
        double t0 = GameTime;

        Assert.Equal(interstitials + 1, AdService.Instance.CountOf("ShowInterstitial"));
        var start = _city.Controller.position[2].transform;
        Assert.Equal(start.position, _city.Bus(1).transform.position);
        Assert.Equal(start.rotation, _city.Bus(1).transform.rotation);
        Assert.False(_city.Body().kinematic);
        Assert.True(Gameplay.EngineSoundOn);
        Assert.False(_city.On("Canvas/JobPanel"));
        Assert.True(_city.On("Canvas/LoadingPanellevel"));

        _host.Until(() => _city.On("/Level3"), 6, "level 3 shown");
        double shownAfter = GameTime - t0;
        // The level is shown by a frame, so up to two frames beyond the 5 seconds are accepted,
        // but nothing earlier.
        Assert.InRange(shownAfter, 5.0, 5.0 + 2 * TestHost.Frame60);
        Assert.False(_city.On("Canvas/LoadingPanellevel"));
        Assert.True(_city.On("Canvas/KovCanvas"));
        Assert.False(_city.On("ui/JobButton"));
        Assert.False(_city.On("Canvas/Map"));
        Assert.True(_city.On("Canvas/Blackpanel"));

        // The 2.3 seconds of the black cover begin when the level appears, not at the press, so a
        // second starting time is taken here.
        double t1 = GameTime;
        _host.Until(() => !_city.On("Canvas/Blackpanel"), 3, "black cover lifted");
        Assert.InRange(GameTime - t1, 2.3 - TestHost.Frame60, 2.3 + 2 * TestHost.Frame60);
    }

    /// <summary>At half speed the loading panels and the black cover keep their lengths in game time.</summary>
    [Theory]
    [InlineData("JobPanel/Select", "Canvas/LoadingPanellevel", 5.0, 7.3)]
    [InlineData("JobPanel/FreeDrive", "Canvas/LoadingPanel", 0.2, 2.5)]
    public void The_loading_waits_are_game_time(string button, string panel, double loading, double cover)
    {
        _city.Load();
        _host.Seconds(0.2);
        _host.Press("JobPanel/Level1");
        Clock.TimeScale = 0.5f;
        _host.Press(button);
        double t0 = GameTime;
        // At half speed 5 seconds of game time take 10 seconds of real time, so the limit of 15
        // leaves room.
        _host.Until(() => !_city.On(panel), 15, "loading panel gone");
        Assert.InRange(GameTime - t0, loading - TestHost.Frame60, loading + 2 * TestHost.Frame60);
        _host.Until(() => !_city.On("Canvas/Blackpanel"), 15, "black cover lifted");
        Assert.InRange(GameTime - t0, cover - TestHost.Frame60, cover + 3 * TestHost.Frame60);
    }

    [Fact]
    public void Entering_from_the_menus_play_choice_keeps_the_engine_flag_until_the_second_select()
    {
        // The first Select uses this flag up: it clears it and leaves EngineSoundOn false. The
        // second Select finds the flag cleared and sets EngineSoundOn.
        MainMenu.fromMenu = true;
        _city.Load();
        _city.Controller.SelectLevel(0);
        _city.Controller.Select();
        Assert.False(MainMenu.fromMenu);
        Assert.False(Gameplay.EngineSoundOn);
        _city.Controller.Select();
        Assert.True(Gameplay.EngineSoundOn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Select_without_choosing_in_this_visit_starts_the_level_chosen_last(int lastChosen)
    {
        Gameplay.LevelNumber = lastChosen; // what an earlier visit of the scene left behind
        _city.Load();
        _city.Controller.Select();
        Assert.Equal(_city.Controller.position[lastChosen].transform.position, _city.Bus(1).transform.position);
        // Just past the 5 seconds of game time after which the level is shown. Level objects count
        // from 1, so index 4 is looked up as Level5.
        _host.Seconds(5.1);
        Assert.True(_city.On($"/Level{lastChosen + 1}"));
        Assert.Equal(lastChosen, Gameplay.LevelNumber);
    }

    [Fact]
    public void Free_driving_hides_the_last_chosen_level_at_once_and_shows_the_job_button()
    {
        Gameplay.LevelNumber = 2;
        _city.Load();
        // The level is shown by hand so that the check after the press sees it being hidden.
        _city.Controller.Level[2].Show();
        var before = _city.Bus(1).transform.position;
        _host.Press("JobPanel/FreeDrive");
        Assert.False(_city.On("/Level3"));
        Assert.False(_city.Body().kinematic);
        Assert.True(_city.On("Canvas/LoadingPanel"));
        // Unlike Select, free driving leaves the bus where it stands and only frees its body.
        Assert.Equal(before, _city.Bus(1).transform.position);

        // The loading panel lasts 0.2 seconds; the black cover is still up then and takes another
        // 2.3 seconds to go.
        _host.Seconds(0.2 + TestHost.Frame60);
        Assert.False(_city.On("Canvas/LoadingPanel"));
        Assert.True(_city.On("Canvas/KovCanvas"));
        Assert.True(_city.On("ui/JobButton"));
        Assert.True(_city.On("Canvas/Blackpanel"));
        _host.Seconds(2.3 + TestHost.Frame60);
        Assert.False(_city.On("Canvas/Blackpanel"));
    }

    [Fact]
    public void The_display_shows_the_wallet_and_the_frame_rate()
    {
        _city.Load();
        _host.Seconds(0.2);
        // The amount goes straight into the saved values, and a single step must be enough for the
        // display to show it.
        _host.Prefs.WriteInt("coins", 123456);
        _host.Step();
        Assert.Equal("123456", _city.Controller.Coins.text);
        Assert.InRange(float.Parse(_city.Controller.fps.text), 59f, 61f);
        // At 30 frames a second the smoothed rate settles on 30.
        _host.Seconds(2, 1.0 / 30);
        Assert.InRange(float.Parse(_city.Controller.fps.text), 29.5f, 30.5f);
    }

    [Fact]
    public void Completing_level_15_writes_its_key_and_tick_and_silences_the_engine()
    {
        _city.Load();
        _city.Controller.SelectLevel(14);
        // The level is shown first so that hiding it is an effect of the completion.
        _city.Controller.Level[14].Show();
        _city.Controller.playeronSound();
        _city.Controller.LevelComplete();

        Assert.Equal(1, _host.Prefs.ReadInt("l15"));
        Assert.True(_city.Controller.Tick[14].active);
        Assert.False(_city.Controller.Glow[14].active);
        Assert.Equal(1, _host.Prefs.ReadInt("levelsVeltrano"));
        Assert.All(_city.Controller.Level, l => Assert.False(l.active));
        Assert.False(_city.On("Canvas/KovCanvas"));
        Assert.Equal(0f, _city.Vehicle().maxEngineSoundVolume);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void From_the_third_city_completion_on_every_completion_is_an_unlock_step(int earlier, bool unlock)
    {
        _host.Prefs.WriteInt("levelsVeltrano", earlier);
        _city.Load();
        // The start of the scene has already hidden this banner, so the test compares with the
        // count before completion. One more hide is the visible trace of the unlock step, since
        // the UnlockMode panel stays hidden in every case.
        int hides = AdService.Instance.CountOf("HideBottomLeftBanner");
        _city.Controller.LevelComplete();
        Assert.Equal(earlier + 1, _host.Prefs.ReadInt("levelsVeltrano"));
        Assert.Equal(hides + (unlock ? 1 : 0), AdService.Instance.CountOf("HideBottomLeftBanner"));
        Assert.False(_city.On("Canvas/UnlockMode"));
    }

    [Fact]
    public void A_level_index_outside_the_mode_records_no_level()
    {
        _city.Load();
        // The index is one past the last level. The completion still raises the general counter,
        // but no key such as l16 may be written.
        Gameplay.LevelNumber = 15;
        _city.Controller.LevelComplete();
        Assert.Equal(1, _host.Prefs.ReadInt("levelsVeltrano"));
        // The counter's own key also begins with an l and has to be left out of the search.
        Assert.DoesNotContain(_host.Prefs.Ints.Keys, k => k.StartsWith('l') && k != "levelsVeltrano");
        Assert.Equal(0, _host.ErrorCount);
    }

    [Fact]
    public void Jobs_reloads_the_city_scene_and_each_start_adds_5000()
    {
        _city.Load();
        Assert.Equal(5000, _city.Coins);
        var first = _host.Scene;
        // JOBS only asks for the scene; the next step swaps it, and the step after that runs the
        // new start.
        _city.Controller.JOBS();
        _host.Step();
        Assert.Equal(3, _host.Scene.buildIndex);
        Assert.NotSame(first, _host.Scene);
        // The new scene's start runs in its first frame and adds the bonus again.
        _host.Step();
        Assert.Equal(10000, _city.Coins);
    }

    [Fact]
    public void The_door_button_sounds_and_asks_the_passenger_service()
    {
        _city.Load();
        _host.Seconds(0.2);
        _city.Enter(_city.P1);
        _host.Step();
        _host.Press("ui/DoorButton");
        Assert.True(_city.On("sounddoor"));
        Assert.True(_city.On("ui/notice"));
    }
}
