/*
 * Runs the night controller inside a loaded scene and checks what it leaves behind: coins and
 * level keys in the preferences, which objects are shown, engine sound values, ad calls and the
 * scene that follows. Each test seeds preferences, device memory or static fields first where its
 * case needs them, then calls Load, because the controller's start already acts on them. Time
 * moves only when a test steps the host, so delays are checked just before and just after they
 * end. Level indices passed to the controller start at 0, while panel names and saved keys start
 * at 1.
 */
using Coachline.Engine;
using Coachline.Scenes;
using Xunit;

namespace Coachline.Tests.Levels;

public class NightControllerTests
{
    readonly TestHost _host = new();
    readonly ModeFixture _night;

    public NightControllerTests() { _night = new ModeFixture(_host, DrivingMode.Night); }

    /// <summary>
    /// The constructor does not load the scene, so a test must call Load before it uses this.
    /// </summary>
    GameplaynIGHT Gp => _night.Night;

    /// <summary>
    /// Storecheck and the level number are seeded with values that a start could change: the first
    /// must be cleared, the second kept. Coins go from 300 to 5300.
    /// </summary>
    [Fact]
    public void Every_start_adds_5000_coins_hides_the_controls_and_clears_the_store_request()
    {
        _host.Prefs.WriteInt("coins", 300);
        Gameplay.Storecheck = true;
        GameplaynIGHT.LevelNumberNight = 5;
        _night.Load();

        Assert.Equal(5300, _night.Coins);
        Assert.False(Gameplay.Storecheck);
        Assert.Equal(5, GameplaynIGHT.LevelNumberNight);
        Assert.Same(Gp, GameplaynIGHT.Instance);
        Assert.False(_night.On("Canvas/KovCanvas"));
        Assert.False(_night.On("Canvas/ui"));
        Assert.True(_night.On("/Bus1"));
        Assert.Equal(0f, _night.Vehicle.minEngineSoundPitch);
        Assert.Equal(0f, _night.Vehicle.maxEngineSoundVolume);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(
            ["ShowTopBanner", "HideTopLeftBanner", "HideTopRightBanner", "HideBottomLeftBanner", "HideBottomRightBanner"],
            _host.AdCalls);

        // A second start of the same scene pays again, 5300 + 5000 = 10300, so the bonus belongs
        // to each start and not to the first one alone.
        _host.Load(_night.Name);
        Assert.Equal(10300, _night.Coins);
    }

    /// <summary>
    /// 2048 MB still gets 200 and 2049 MB is the first to get 250, so the comparison is strictly
    /// greater. The memory size must be in place before Load.
    /// </summary>
    [Theory]
    [InlineData(1024, 200f)]
    [InlineData(2048, 200f)]
    [InlineData(2049, 250f)]
    [InlineData(16384, 250f)]
    public void The_far_clip_reaches_250_only_with_more_than_2048_MB(int memory, float farClip)
    {
        Device.OverrideMemoryMb(memory);
        _night.Load();
        Assert.Equal(farClip, Gp.mycamera.farClip);
    }

    /// <summary>
    /// Only a stored value of exactly 1 gives a tick: l4N holds 3 and Level4 stays bare. The keys
    /// l1H and l1 are decoys from outside the night set, and Level1 must ignore them.
    /// </summary>
    [Fact]
    public void Ticks_come_from_the_night_keys_including_l6N()
    {
        _host.Prefs.WriteInt("l2N", 1);
        _host.Prefs.WriteInt("l4N", 3);
        _host.Prefs.WriteInt("l6N", 1);
        _host.Prefs.WriteInt("l1H", 1);
        _host.Prefs.WriteInt("l1", 1);
        _night.Load();
        bool[] shown = Enumerable.Range(1, 6).Select(k => _night.On($"JobPanel/Level{k}/Tick")).ToArray();
        Assert.Equal([false, true, false, false, false, true], shown);
    }

    [Fact]
    public void The_interface_waits_a_tenth_of_a_second_of_game_time()
    {
        _night.Load();
        // At time scale 0 the half second that passes adds no game time, so the interface must
        // stay hidden. The two extra frames further down are slack for the step in which the delay
        // runs out.
        Clock.TimeScale = 0f;
        _host.Seconds(0.5);
        Assert.False(_night.On("Canvas/ui"));
        Assert.False(_night.On("KovCam"));
        Clock.TimeScale = 1f;
        _host.Seconds(0.1 + 2 * TestHost.Frame60);
        Assert.True(_night.On("Canvas/ui"));
        Assert.True(_night.On("KovCam"));
    }

    /// <summary>
    /// Both button states are tried because a method that forced either one would pass with that
    /// value alone. Index 4 lights Level5, and the earlier choice of index 1 must lose its glow.
    /// SelectJob then clears the glow too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SelectLevel_highlights_the_level_and_leaves_the_select_button_as_it_was(bool interactable)
    {
        _night.Load();
        Gp.Selectbtn.interactable = interactable;
        Gp.SelectLevel(1);
        Gp.SelectLevel(4);
        Assert.Equal(4, GameplaynIGHT.LevelNumberNight);
        Assert.Equal(interactable, Gp.Selectbtn.interactable);
        Assert.Equal([false, false, false, false, true, false], Enumerable.Range(1, 6).Select(k => _night.On($"JobPanel/Level{k}/Glow")));

        Gp.SelectJob();
        Assert.Equal(interactable, Gp.Selectbtn.interactable);
        Assert.False(_night.On("JobPanel/Level5/Glow"));
    }

    [Fact]
    public void Loading_a_level_shows_it_without_touching_the_map_and_sets_the_night_engine_flag()
    {
        _night.Load();
        _night.StartLevel1();
        // The night has its own engine flag; the one on Gameplay must stay false when a night
        // level loads.
        Assert.True(GameplaynIGHT.EngineSoundOn);
        Assert.False(Gameplay.EngineSoundOn);
        Assert.True(_night.On("Canvas/KovCanvas"));
        Assert.True(_night.On("Canvas/Map"));
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// Index k is saved under l{k+1}N, so 0 writes l1N and 5 writes l6N. The key without the N and
    /// the city count, seeded with 2, must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Completing_a_level_writes_its_key_closes_the_engine_gate_and_never_counts_towards_the_city(int k)
    {
        _host.Prefs.WriteInt("levelsVeltrano", 2);
        AudioSystem.carsound = false;
        _night.Load();
        Gp.SelectLevel(k);
        Gp.Select();
        Assert.True(EngineSoundGate.IsOpen);
        // Showing the level by hand makes sure it is visible, so finding it hidden afterwards
        // proves that LevelComplete hid it.
        Gp.Level[k].Show();
        Gp.LevelComplete();

        Assert.Equal(1, _host.Prefs.ReadInt($"l{k + 1}N"));
        Assert.Equal(0, _host.Prefs.ReadInt($"l{k + 1}"));
        Assert.Equal(2, _host.Prefs.ReadInt("levelsVeltrano"));
        Assert.False(GameplaynIGHT.EngineSoundOn);
        Assert.False(EngineSoundGate.IsOpen);
        Assert.True(_night.On($"JobPanel/Level{k + 1}/Tick"));
        Assert.False(_night.On($"JobPanel/Level{k + 1}/Glow"));
        Assert.False(_night.On($"/Level{k + 1}"));
        Assert.False(_night.On("Canvas/KovCanvas"));
    }

    /// <summary>
    /// The tick is read after a reload, so it has to come from the saved l6N and not from anything
    /// the completed scene still showed.
    /// </summary>
    [Fact]
    public void Completing_level_6_shows_its_tick_at_the_next_start()
    {
        _night.Load();
        Gp.SelectLevel(5);
        Gp.LevelComplete();
        Assert.Equal(1, _host.Prefs.ReadInt("l6N"));
        _host.Load(_night.Name);
        Assert.True(_night.On("JobPanel/Level6/Tick"));
    }

    /// <summary>
    /// The two values lie just outside the valid range 0 to 5. They are written straight to the
    /// static field, and the keys l0N to l8N are all read, which covers l0N and l7N, where k + 1
    /// would land.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Completing_with_an_index_outside_the_six_levels_records_nothing(int k)
    {
        _night.Load();
        GameplaynIGHT.LevelNumberNight = k;
        Gp.LevelComplete();
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(0, _host.Prefs.ReadInt($"l{i}N")));
    }

    /// <summary>
    /// Each row names a method, the scene it leads to, the ad calls it makes first, whether the
    /// load comes one step after the call, and the listener volume expected. The volume is compared
    /// for the delayed rows and for those that reload the night scene.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameplaynIGHT.Restart), SceneCatalog.MainLoading, new[] { "HideBottomLeftBanner", "HideTopBanner", "ShowInterstitial" }, true, 1f)]
    [InlineData(nameof(GameplaynIGHT.homes), SceneCatalog.MainLoading, new[] { "HideBottomLeftBanner", "HideTopBanner", "ShowInterstitial" }, true, 1f)]
    [InlineData(nameof(GameplaynIGHT.resttt), SceneCatalog.Night, new string[0], false, 1f)]
    [InlineData(nameof(GameplaynIGHT.JOBS), SceneCatalog.Night, new string[0], false, 0f)]
    [InlineData(nameof(GameplaynIGHT.homeBtns), SceneCatalog.MainMenu, new string[0], false, 0f)]
    [InlineData(nameof(GameplaynIGHT.homeMain), SceneCatalog.MainMenu, new string[0], false, 0f)]
    [InlineData(nameof(GameplaynIGHT.store), SceneCatalog.MainMenu, new[] { "HideTopBanner" }, false, 0f)]
    public void Ways_out_load_their_scene_with_their_banners(string op, int buildIndex, string[] ads, bool aFrameLater, float volume)
    {
        _night.Load();
        // Muting the listener first shows which ways out turn it back to 1 and which leave it at
        // 0.
        Listener.volume = 0f;
        int before = _host.AdCalls.Count;
        var scene = _host.Scene;
        Gp.CallLater(op, 0f);
        _host.Step();
        // Only as many calls as the row lists are compared, since a newly started night scene
        // makes banner calls of its own.
        Assert.Equal(ads, _host.AdCalls.Skip(before).Take(ads.Length));
        if (aFrameLater)
        {
            // The delayed ways out have made their ad calls and restored the volume by now, but
            // the old scene must last until the next step.
            Assert.Same(scene, _host.Scene);
            Assert.Equal(volume, Listener.volume);
            _host.Step();
        }
        Assert.NotSame(scene, _host.Scene);
        Assert.Equal(buildIndex, _host.Scene.buildIndex);
        if (!aFrameLater && buildIndex == SceneCatalog.Night) Assert.Equal(volume, Listener.volume);
    }

    /// <summary>
    /// Level index 0 selects the panel Aboard1. The engine volume is set above zero beforehand so
    /// that the 0 after tickcall shows real silencing; closing the panel must undo the hold, the
    /// hidden interface and the stopped music together.
    /// </summary>
    [Fact]
    public void The_passengers_aboard_panel_holds_the_bus_and_silences_it_until_closed()
    {
        _night.Load();
        _night.StartLevel1();
        Gp.SelectLevel(0);
        _night.Vehicle.maxEngineSoundVolume = 0.15f;

        Gp.tickcall();
        Assert.True(_night.Body.kinematic);
        Assert.False(_night.On("Canvas/ui"));
        Assert.False(Gp.musicplay.enabled);
        Assert.Equal(0f, _night.Vehicle.maxEngineSoundVolume);
        Assert.True(_night.On("Canvas/Aboard1"));
        Assert.False(_night.On("Canvas/Aboard2"));

        _host.Press("Canvas/Aboard1/Close");
        Assert.False(_night.On("Canvas/Aboard1"));
        Assert.True(_night.On("Canvas/ui"));
        Assert.True(Gp.musicplay.enabled);
        Assert.Equal(0.15f, _night.Vehicle.minEngineSoundPitch);
        Assert.Equal(0.15f, _night.Vehicle.maxEngineSoundVolume);
        Assert.False(_night.Body.kinematic);
    }

    [Fact]
    public void The_boat_crossing_holds_the_bus_behind_the_boat_camera_for_7_seconds_of_game_time()
    {
        _night.Load();
        _night.StartLevel1();
        Gp.Bootani();
        Assert.False(_night.On("Canvas/KovCanvas"));
        Assert.False(_night.On("KovCam"));
        Assert.True(_night.On("camani"));
        Assert.True(Gp.Boatani.enabled);
        Assert.True(_night.Body.kinematic);

        // A pause slows game time: the crossing takes its 7 s of game time all the same.
        Clock.TimeScale = 0.5f;
        // At half speed 13.8 s give 6.9 s of game time, just short of 7. The next 0.3 s bring it
        // to 7.05 s, which ends the crossing. The boat's animator stays enabled afterwards.
        _host.Seconds(13.8);
        Assert.True(_night.On("camani"));
        Assert.True(_night.Body.kinematic);
        _host.Seconds(0.3);
        Assert.False(_night.On("camani"));
        Assert.True(_night.On("Canvas/KovCanvas"));
        Assert.True(_night.On("KovCam"));
        Assert.False(_night.Body.kinematic);
        Assert.True(Gp.Boatani.enabled);
    }
}
