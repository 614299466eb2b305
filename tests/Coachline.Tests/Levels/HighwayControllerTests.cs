/*
 * Exercises the highway mode's level controller in the small scene that ModeFixture builds. A test
 * sets preferences or static marks, calls Load on the fixture, then acts through button presses,
 * zone entries or direct calls, and reads back coins, panels, sound and the recorded ad calls.
 * Preferences written before Load are what the controller's start sees, while a coin balance
 * written after it replaces the one that the start has already raised by 5000. Marks such as
 * GameplayHigyway.half and fuelbar.health are static, so they are set and read without an
 * instance.
 */
using Coachline.Engine;
using Coachline.Scenes;
using Xunit;

namespace Coachline.Tests.Levels;

public class HighwayControllerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row also gets its
    /// own host and scene.
    /// </summary>
    readonly TestHost _host = new();
    readonly ModeFixture _hw;

    /// <summary>
    /// Field initializers run before this body, so the host exists by the time the fixture is given
    /// it.
    /// </summary>
    public HighwayControllerTests() { _hw = new ModeFixture(_host, DrivingMode.Highway); }

    /// <summary>
    /// Looked up in the active scene on each use, so after a second load it gives the new scene's
    /// controller.
    /// </summary>
    GameplayHigyway Gp => _hw.Highway;

    /// <summary>
    /// The reward is added to the stored balance on each load, not only on the first: 700 becomes
    /// 5700, and loading the same scene again makes it 10700. The marks are raised beforehand so
    /// that finding them down proves the start cleared them.
    /// </summary>
    [Fact]
    public void Every_start_adds_5000_coins_clears_the_requests_and_shows_the_interface_a_moment_later()
    {
        _host.Prefs.WriteInt("coins", 700);
        Gameplay.Storecheck = GameplayHigyway.full = GameplayHigyway.half = GameplayHigyway.quarter = true;
        Gameplay.full = true;
        GameplayHigyway.LevelNumber = 3;
        _hw.Load();

        Assert.Equal(5700, _hw.Coins);
        Assert.False(Gameplay.Storecheck || GameplayHigyway.full || GameplayHigyway.half || GameplayHigyway.quarter);
        // The city's marks are the city's business.
        Assert.True(Gameplay.full);
        // A level number chosen before the load must survive it; only the purchase marks and the
        // store request are cleared.
        Assert.Equal(3, GameplayHigyway.LevelNumber);
        Assert.Same(Gp, GameplayHigyway.Instance);
        Assert.True(_hw.On("/Bus1"));
        Assert.Equal(0f, _hw.Vehicle.maxEngineSoundVolume);
        Assert.False(_hw.On("Canvas/Map"));
        Assert.False(_hw.On("Canvas/ui"));
        Assert.Equal(200f, Gp.mycamera.farClip);
        Assert.Equal(60, Clock.TargetFrameRate);
        // The whole list is compared, so both the order and the absence of further calls matter.
        Assert.Equal(
            ["ShowTopBanner", "HideTopLeftBanner", "HideTopRightBanner", "HideBottomLeftBanner", "HideBottomRightBanner"],
            _host.AdCalls);

        // Load has run one frame and the interface is still hidden. This wait rounds to seven
        // frames of 1/60 s, one more than the 0.1 s delay needs.
        _host.Seconds(0.1 + TestHost.Frame60);
        Assert.True(_hw.On("Canvas/ui"));
        Assert.True(_hw.On("KovCam"));

        _host.Load(_hw.Name);
        Assert.Equal(10700, _hw.Coins);
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// The limit is exclusive: 2048 stays dry and 2049 rains. The fixture builds the rain hidden,
    /// so seeing it means the controller showed it; the view distance is 200 in both cases.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(2048, false)]
    [InlineData(2049, true)]
    [InlineData(8192, true)]
    public void Rain_falls_only_on_machines_with_more_than_2048_MB(int memory, bool rain)
    {
        Device.OverrideMemoryMb(memory);
        _hw.Load();
        Assert.Equal(rain, _hw.On("rain"));
        Assert.Equal(200f, Gp.mycamera.farClip);
    }

    /// <summary>
    /// Level 3 holds 2 and stays unticked. Level 2 has only the keys l2 and l2N, without the H
    /// ending that the highway reads, so it stays unticked too.
    /// </summary>
    [Fact]
    public void Ticks_come_from_the_highway_keys_and_only_the_value_1_counts()
    {
        _host.Prefs.WriteInt("l1H", 1);
        _host.Prefs.WriteInt("l3H", 2);
        _host.Prefs.WriteInt("l5H", 1);
        _host.Prefs.WriteInt("l2", 1);
        _host.Prefs.WriteInt("l2N", 1);
        _hw.Load();
        bool[] shown = Enumerable.Range(1, 5).Select(k => _hw.On($"JobPanel/Level{k}/Tick")).ToArray();
        Assert.Equal([true, false, false, false, true], shown);
    }

    /// <summary>
    /// Level index k is stored under number k + 1, so index 0 writes l1H and index 4 writes l5H.
    /// The plain key l1 and the count levelsVeltrano must stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Completing_a_level_writes_its_key_and_tick_and_never_counts_towards_the_city(int k)
    {
        _host.Prefs.WriteInt("levelsVeltrano", 1);
        _hw.Load();
        Gp.SelectLevel(k);
        // The fixture builds this canvas and the level hidden, and the start leaves the engine
        // silent. Showing both and raising the volume first makes the later checks prove that
        // LevelComplete changed them.
        Gp.KovCanvas.Show();
        Gp.Level[k].Show();
        _hw.Vehicle.maxEngineSoundVolume = 0.15f;
        Gp.LevelComplete();

        Assert.Equal(1, _host.Prefs.ReadInt($"l{k + 1}H"));
        Assert.Equal(0, _host.Prefs.ReadInt($"l{k + 1}"));
        Assert.Equal(1, _host.Prefs.ReadInt("levelsVeltrano"));
        Assert.True(_hw.On($"JobPanel/Level{k + 1}/Tick"));
        Assert.False(_hw.On($"JobPanel/Level{k + 1}/Glow"));
        Assert.False(_hw.On($"/Level{k + 1}"));
        Assert.False(_hw.On("Canvas/KovCanvas"));
        Assert.Equal(0f, _hw.Vehicle.maxEngineSoundVolume);
    }

    /// <summary>
    /// These are the nearest indexes on either side of the valid range 0 to 4. By the k + 1 rule
    /// they would write l0H and l6H, which is why the check below reads keys 0 to 7 and not just 1
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Completing_with_an_index_outside_the_five_levels_records_nothing(int k)
    {
        _hw.Load();
        // Set directly because SelectLevel refuses an index outside the levels.
        GameplayHigyway.LevelNumber = k;
        Gp.LevelComplete();
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(0, _host.Prefs.ReadInt($"l{i}H")));
        Assert.All(Enumerable.Range(1, 5), i => Assert.False(_hw.On($"JobPanel/Level{i}/Tick")));
    }

    /// <summary>
    /// Index 5 is the first one past the end. The refused call must leave the earlier choice whole:
    /// the number 2, the glow on the third button and the unlocked select button.
    /// </summary>
    [Fact]
    public void SelectLevel_ignores_an_index_outside_the_five_levels()
    {
        _hw.Load();
        Gp.SelectLevel(2);
        Gp.SelectLevel(5);
        Assert.Equal(2, GameplayHigyway.LevelNumber);
        Assert.True(Gp.Selectbtn.interactable);
        Assert.True(_hw.On("JobPanel/Level3/Glow"));
    }

    /// <summary>
    /// Restart and home show an interstitial and change the scene one frame later than the others.
    /// The last column tells the test when to expect the new scene.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameplayHigyway.Restart), SceneCatalog.Highway, new[] { "HideTopBanner", "ShowInterstitial" }, true)]
    [InlineData(nameof(GameplayHigyway.home), SceneCatalog.MainMenu, new[] { "HideTopBanner", "ShowInterstitial" }, true)]
    [InlineData(nameof(GameplayHigyway.homeBtn), SceneCatalog.MainMenu, new[] { "HideBottomLeftBanner" }, false)]
    [InlineData(nameof(GameplayHigyway.JOBS), SceneCatalog.Highway, new string[0], false)]
    [InlineData(nameof(GameplayHigyway.store), SceneCatalog.MainMenu, new[] { "HideTopBanner" }, false)]
    public void Ways_out_load_their_scene_with_their_banners(string op, int buildIndex, string[] ads, bool aFrameLater)
    {
        _hw.Load();
        Listener.volume = 0f;
        // The start has already recorded banner calls, so only what comes after this count belongs
        // to the way out.
        int before = _host.AdCalls.Count;
        var scene = _host.Scene;
        // Called within a frame, as a button's press is.
        Gp.CallLater(op, 0f);
        _host.Step();
        // Compares only as many calls as the row names, so later ones, such as those from the
        // start of the scene being loaded, do not disturb the result.
        Assert.Equal(ads, _host.AdCalls.Skip(before).Take(ads.Length));
        // The old scene must still be active after the first frame, which proves the delay; the
        // second frame brings the change.
        if (aFrameLater)
        {
            Assert.Same(scene, _host.Scene);
            _host.Step();
        }
        Assert.NotSame(scene, _host.Scene);
        Assert.Equal(buildIndex, _host.Scene.buildIndex);
    }

    /// <summary>
    /// Each method is invoked by name and the volume read at once, with no frame in between, so the
    /// value comes from the method and not from the next scene.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameplayHigyway.Restart), 1f)]
    [InlineData(nameof(GameplayHigyway.home), 1f)]
    [InlineData(nameof(GameplayHigyway.homeBtn), 1f)]
    [InlineData(nameof(GameplayHigyway.store), 0f)]
    public void Ways_out_turn_the_sound_back_on_except_the_store(string op, float volume)
    {
        _hw.Load();
        Listener.volume = 0f;
        typeof(GameplayHigyway).GetMethod(op)!.Invoke(Gp, null);
        Assert.Equal(volume, Listener.volume);
    }

    [Fact]
    public void ModeAds_shows_the_bottom_left_rectangle()
    {
        _hw.Load();
        Gp.ModeAds();
        // Takes the last entry because the list already holds the calls made while loading.
        Assert.Equal("ShowBottomLeftRectangle", _host.AdCalls[^1]);
        Assert.True(AdService.Instance.RectangleVisible);
    }

    /// <summary>
    /// A tank at 0.5 already counts as empty; it need not reach 0. The bus is first checked to be
    /// free, since it is built kinematic and only starting the level releases it.
    /// </summary>
    [Fact]
    public void An_empty_tank_opens_the_highway_refuel_panel_and_holds_the_bus()
    {
        _hw.Load();
        _hw.StartLevel1();
        Assert.False(_hw.Body.kinematic);
        fuelbar.health = 0.5f;
        _host.Step();
        Assert.True(_hw.On("Canvas/Fuelpanel"));
        Assert.True(_hw.Body.kinematic);
        Assert.False(_hw.On("Canvas/KovCanvas"));
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// Follows one purchase through: 0 coins plus 5000 from the start, less 300, leaves 4700, and
    /// the tank goes from 0.5 to about 50.5. The range reaches down to 50.4 because Press runs two
    /// frames, in which a little fuel may be used.
    /// </summary>
    [Fact]
    public void Highway_purchases_set_the_highway_marks_and_sweep_the_refill_gauge()
    {
        _host.Prefs.WriteInt("coins", 0);
        _hw.Load();
        _hw.StartLevel1();
        fuelbar.health = 0.5f;
        _host.Step();
        Assert.True(_hw.On("Canvas/Fuelpanel"));
        // 5000 from the start: enough for the medium fill.
        _host.Press("Canvas/Fuelpanel/Fuel300");
        Assert.Equal(4700, _hw.Coins);
        Assert.True(GameplayHigyway.half);
        Assert.False(Gameplay.half);
        Assert.InRange(fuelbar.health, 50.4f, 50.5f);

        var refill = _host.Get<Image>("Canvas/Fuelpanel/Refill");
        _host.Until(() => !GameplayHigyway.half, 2, "the sweep reached half");
        // The gauge moves in steps, so it may pass one half by up to one step; the last term
        // allows for float rounding.
        Assert.InRange(refill.fill, 0.5f, 0.5f + dummyfuelbar.Step + 1e-4f);

        _host.Press("Canvas/Fuelpanel/Close");
        Assert.False(_hw.Body.kinematic);
        Assert.False(_hw.On("Canvas/Fuelpanel"));
        Assert.True(_hw.On("Canvas/KovCanvas"));
        // One more frame shows that the panel stays closed now that the tank is no longer empty.
        _host.Step();
        Assert.False(_hw.On("Canvas/Fuelpanel"));
    }

    /// <summary>
    /// The toll is 500 and exactly 500 is enough, leaving 0. With 499 nothing is taken and the bus
    /// stays held.
    /// </summary>
    [Theory]
    [InlineData(1000, true, 500)]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void The_highway_toll_releases_the_bus_only_when_paid(int coins, bool released, int left)
    {
        _hw.Load();
        _hw.StartLevel1();
        _hw.WatcherEnter("TollStop");
        Assert.True(_hw.Body.kinematic);
        Assert.True(_hw.On("Canvas/Toolpanel"));
        // Written after the load, because the start's 5000 coins would otherwise pay for every
        // row.
        _host.Prefs.WriteInt("coins", coins);

        Gp.ToolplazaCoins();
        Assert.Equal(!released, _hw.Body.kinematic);
        Assert.Equal(left, _hw.Coins);
    }

    /// <summary>
    /// Goes through the panel's button instead of calling the controller. The barrier's animator is
    /// built switched off, so finding it on shows that paying opened the booth.
    /// </summary>
    [Fact]
    public void The_toll_panels_pay_control_charges_once_opens_the_booth_and_releases_the_bus()
    {
        _hw.Load();
        _hw.StartLevel1();
        _hw.WatcherEnter("TollStop");
        int coins = _hw.Coins;
        _host.Press("Canvas/Toolpanel/Pay");
        Assert.Equal(coins - ToolPlazaController.TollPrice, _hw.Coins);
        Assert.False(_hw.Body.kinematic);
        Assert.False(_hw.On("Canvas/Toolpanel"));
        Assert.True(_host.Get<Animator>("TollStop/Barrier").enabled);
    }

    /// <summary>
    /// The start's 5000 coins are in hand, so the panel can be answered with a fill that brings the
    /// tank to 100.
    /// </summary>
    [Fact]
    public void The_autopilot_answers_the_highway_refuel_panel()
    {
        _hw.Load();
        _hw.StartLevel1();
        fuelbar.health = 0.5f;
        _host.Step();
        Assert.True(AutopilotPanels.Answer());
        Assert.Equal(100f, fuelbar.health);
    }

    /// <summary>
    /// Walks through a whole job in order: parking, boarding, drop-off, victory and the recorded
    /// level. It also checks that the city's boarding flag and its key l1 stay untouched.
    /// </summary>
    [Fact]
    public void A_highway_job_from_the_door_to_the_recorded_level()
    {
        _hw.Load();
        _hw.StartLevel1();
        _hw.ParkAndOpenDoor();
        Assert.True(PlayerScriptHiway.Move);
        Assert.False(PlayerScript.Move);

        // The highway walkers follow the highway's boarding flag.
        var walker = _hw.Walkers[0];
        // One frame is enough to see a walker turn once the boarding flag is up.
        var before = walker.transform.rotation;
        _host.Step();
        Assert.NotEqual(before, walker.transform.rotation);

        // Two passengers are wanted and three walkers wait, so meeting two ends the boarding and
        // frees the bus. The array is taken once, before the first meeting changes who is left.
        foreach (var w in _hw.Walkers.Take(2)) _hw.Meet(w);
        Assert.False(PlayerScriptHiway.Move);
        Assert.True(_hw.On("/Level1/MapRoad"));
        Assert.True(_hw.On("/Level1/ArrowDrop"));
        Assert.False(_hw.Body.kinematic);

        int coins = _hw.Coins;
        _hw.Enter("Level1/DropOff/DropOffSpot/Complete");
        Assert.Equal(coins + PassengerService.DropOffReward, _hw.Coins);
        // The further 500 coins come about 2.5 s after the drop-off: not yet at 2.4 s, but paid by
        // 2.6 s.
        _host.Seconds(2.4);
        Assert.Equal(coins + PassengerService.DropOffReward, _hw.Coins);
        _host.Seconds(0.2);
        Assert.Equal(coins + PassengerService.DropOffReward + 500, _hw.Coins);
        // The victory panel brings the engine back; the recorded level silences it again.
        Assert.Equal(0.15f, _hw.Vehicle.maxEngineSoundVolume);
        _host.Until(() => _hw.On("Canvas/coinpan"), 5, "coin panel");
        Assert.Equal(1, _host.Prefs.ReadInt("l1H"));
        Assert.Equal(0, _host.Prefs.ReadInt("l1"));
        Assert.Equal(0f, _hw.Vehicle.maxEngineSoundVolume);
    }

    /// <summary>
    /// Each mode has its own static engine flag; starting a highway level must not raise the city's
    /// or the night's.
    /// </summary>
    [Fact]
    public void Engine_and_Select_set_the_highway_engine_flag_only()
    {
        _hw.Load();
        Gp.SelectLevel(0);
        Gp.Select();
        Assert.True(GameplayHigyway.EngineSoundOn);
        Assert.False(Gameplay.EngineSoundOn);
        Assert.False(GameplaynIGHT.EngineSoundOn);
    }
}
