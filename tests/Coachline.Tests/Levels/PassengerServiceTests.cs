/*
 * Plays the passenger job of level 1 against a city scene built by CityFixture: stop in two zones,
 * open the door, board walkers, reach the drop-off, and wait for the victory and coin panels.
 * Tests drive it by entering zones, pressing the door button and letting walkers meet the bus,
 * then read the static flags of PlayerScript, the stored preferences, the advert calls and the
 * scene objects. The flags stay1 and stay2 stand for the two halves of the stop, and Move is true
 * while boarding runs. Timed steps are checked against the game clock or the real clock, whichever
 * drives them.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class PassengerServiceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and city start fresh, while
    /// static fields such as PlayerScript.Move outlive the instance.
    /// </summary>
    readonly TestHost _host = new();
    readonly CityFixture _city;

    public PassengerServiceTests()
    {
        _city = new CityFixture(_host);
        // A static choice that other test classes change too, so it is set again here; the paths
        // below rely on it by naming Bus1.
        MainMenu.carNumberGameplay = 1;
    }

    double GameTime => _host.Runtime.Clock.gameTime;
    PlayerScript Service => _city.Service();
    SceneObject[] Notes => Service.note;

    /// <summary>
    /// Kept out of the constructor so that a test can first write preferences or set the fixture's
    /// switches, which have to be in place before the scene loads.
    /// </summary>
    void LoadAndStart()
    {
        _city.Load();
        _city.StartLevel1();
    }

    [Fact]
    public void The_whole_job_from_the_stop_to_the_coin_panel()
    {
        _host.Prefs.WriteInt("coins", 100);
        LoadAndStart();
        // The 100 coins stored above plus 5000 that come with starting the level.
        Assert.Equal(5100, _city.Coins);

        // Both halves of the stop: held at once, controls gone, marker hidden.
        _city.Enter(_city.P1);
        Assert.True(_city.On("ui/DoorButton"));
        _city.Enter(_city.P2);
        // One zone alone does not hold the bus; the frame after both flags are set makes the body
        // kinematic.
        _host.Step();
        Assert.True(_city.Body().kinematic);
        Assert.False(_city.On("Canvas/KovCanvas"));
        Assert.False(_city.On("/Level1/Park"));
        Assert.False(_city.On("doorcam"));
        // The door camera comes 0.7 s after the bus is held. The extra frame covers a wait that
        // ends between two frames.
        _host.Seconds(0.7 + TestHost.Frame60);
        Assert.True(_city.On("doorcam"));
        Assert.False(Service.Car.enabled);

        // Door.
        _host.Press("ui/DoorButton");
        Assert.False(PlayerScript.stay1 || PlayerScript.stay2);
        Assert.False(_city.On("ui/DoorButton"));
        Assert.True(_city.On("/Bus1/DoorOpen"));
        Assert.False(_city.On("/Bus1/DoorClosed"));
        Assert.True(Service.door.Get<Animation>()!.enabled);
        Assert.False(PlayerScript.Move);
        // Taken from the real clock, because the door sequence does not run on game time.
        double opened = _host.Runtime.Clock.realTime;
        _host.Until(() => PlayerScript.Move, 3, "boarding");
        // The wait is only looked at once a frame, so it may end late but not early; two frames of
        // lateness are allowed.
        Assert.InRange(_host.Runtime.Clock.realTime - opened, 2.5, 2.5 + 2 * TestHost.Frame60);
        Assert.False(_city.On("doorcam"));
        Assert.True(_city.On("pickcam"));
        Assert.True(_city.On("ui/waitnigPassenger"));
        Assert.Equal(1, _host.Log.CountOf("aaa"));
        Assert.True(_city.Body().kinematic);

        // Boarding: each walker that reaches the bus is counted and removed.
        var walkers = _city.Walkers;
        // The level takes two passengers. The first contact raises the count to 1 and boarding
        // goes on; the second reaches the target, which ends boarding and sets the count back to 0
        // in the same call.
        _city.Meet(walkers[0]);
        Assert.Equal(1, Service.PassengersAboard);
        _host.Step();
        // Checked after a step, since the walker is removed by the frame and not at the contact.
        Assert.True(walkers[0].IsDestroyed);
        Assert.True(PlayerScript.Move);
        _city.Meet(walkers[1]);
        Assert.False(PlayerScript.Move);
        Assert.Equal(0, Service.PassengersAboard);
        Assert.False(_city.On("ui/waitnigPassenger"));
        Assert.True(_city.On("Canvas/KovCanvas"));
        Assert.False(_city.On("pickcam"));
        Assert.False(_city.Body().kinematic);
        Assert.True(_city.On("/Bus1/DoorClosed"));
        Assert.False(_city.On("/Bus1/DoorOpen"));
        Assert.True(_city.On("/Level1/MapRoad"));
        Assert.False(_city.On("/Level1/ArrowPick"));
        Assert.True(_city.On("/Level1/ArrowDrop"));
        Assert.True(Service.Car.enabled);

        // Drop-off: +20000 at once, held, characters out.
        _host.Step();
        _city.Enter(_city.Complete);
        // 5100 from the start plus 20000, paid on entering the zone without waiting for a frame.
        Assert.Equal(25100, _city.Coins);
        Assert.False(_city.On("/Level1/DropOff"));
        // The zone is off while its child spot still reads as on, so the two are checked
        // separately.
        Assert.True(_city.On("/Level1/DropOff/DropOffSpot"));
        Assert.True(_city.On("pickcam"));
        Assert.True(_city.Body().kinematic);
        Assert.True(_city.On("/Bus1/DoorOpen"));
        Assert.False(_city.On("/Level1/MapRoad"));
        Assert.False(Service.Car.enabled);
        var chars = Service.DropChar[0].LevelCharacters;
        // As many of the four characters are shown as passengers were due: two here, none in the
        // test with a level of 0 passengers.
        Assert.Equal([true, true, false, false], chars.Select(c => c.active));
        Assert.False(_city.On("Canvas/ui"));

        // End-of-level sequence: victory, +500 2.5 s later, advert, coin panel, completion.
        double dropped = GameTime;
        // Counted beforehand because the scene may already have hidden the banner; only the
        // difference belongs to the end of the level.
        int topHides = AdService.Instance.CountOf("HideTopBanner");
        // Without this move the later check against Home1 could pass although nothing had put the
        // character back.
        chars[0].transform.position += new System.Numerics.Vector3(3, 0, 0); // they walk off
        _host.Until(() => _city.On("Canvas/victoryPanel"), 3, "victory panel");
        double victoryAt = GameTime;
        Assert.InRange(victoryAt - dropped, 2.5, 2.5 + 2 * TestHost.Frame60);
        // 25100 plus the level bonus of 500, which arrives together with the victory panel.
        Assert.Equal(25600, _city.Coins);
        Assert.Equal(topHides + 1, AdService.Instance.CountOf("HideTopBanner"));
        Assert.Contains("ShowBottomLeftBanner", _host.AdCalls);
        Assert.Equal(0.15f, _city.Vehicle().maxEngineSoundVolume);
        Assert.False(Service.musicplayOld.enabled);
        Assert.False(_city.On("Canvas/coinpan"));
        int ads = AdService.Instance.CountOf("ShowInterstitial");
        // The advert falls between the two panels, within 2 s of the victory. The level is not yet
        // recorded then, so l1 still reads 0.
        _host.Seconds(2 + TestHost.Frame60);
        Assert.Equal(ads + 1, AdService.Instance.CountOf("ShowInterstitial"));
        Assert.Equal(0, _host.Prefs.ReadInt("l1"));

        _host.Until(() => _city.On("Canvas/coinpan"), 3, "coin panel");
        // The coin panel follows 4 s after the victory panel, which makes 6.5 s from the drop-off.
        // Recording, resetting the characters and closing the door all belong to this last step.
        Assert.InRange(GameTime - victoryAt, 4, 4 + 2 * TestHost.Frame60);
        Assert.False(_city.On("Canvas/victoryPanel"));
        Assert.Equal(1, _host.Prefs.ReadInt("l1"));
        Assert.Equal(1, _host.Prefs.ReadInt("levelsVeltrano"));
        Assert.True(_city.Controller.Tick[0].active);
        Assert.Equal(0f, _city.Vehicle().maxEngineSoundVolume);
        Assert.False(_city.On("pickcam"));
        Assert.All(chars, c => Assert.False(c.active));
        Assert.Equal(_host.Find("DropReset/Home1").transform.position, chars[0].transform.position);
        Assert.True(_city.On("/Bus1/DoorClosed"));
        Assert.False(_city.On("/Bus1/DoorOpen"));
        Assert.Equal(25600, _city.Coins);
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// The button appears with the first zone, but the door needs both flags. A press with only
    /// stay1 set falls through to the notice and leaves flag, button and door as they were.
    /// </summary>
    [Fact]
    public void In_one_zone_only_the_door_button_shows_the_notice_for_2_5_s_and_nothing_else()
    {
        LoadAndStart();
        _city.Enter(_city.P1);
        _host.Step();
        Assert.True(_city.On("ui/DoorButton"));
        Assert.False(_city.Body().kinematic);

        _host.Press("ui/DoorButton");
        double pressed = GameTime;
        Assert.True(_city.On("ui/notice"));
        Assert.True(_city.On("ui/DoorButton"));
        Assert.False(_city.On("/Bus1/DoorOpen"));
        _host.Until(() => !_city.On("ui/notice"), 3, "notice hidden");
        Assert.InRange(GameTime - pressed, 2.5, 2.5 + 2 * TestHost.Frame60);
        Assert.False(PlayerScript.Move);
        Assert.True(PlayerScript.stay1);
    }

    /// <summary>
    /// Both zones are entered here, but not at the same time. Holding the bus depends on the two
    /// flags being true together, so the exit has to clear stay2.
    /// </summary>
    [Fact]
    public void Leaving_a_zone_clears_its_flag_and_keeps_the_door_button()
    {
        LoadAndStart();
        _city.Enter(_city.P2);
        _city.Exit(_city.P2);
        _city.Enter(_city.P1);
        _host.Step();
        Assert.False(PlayerScript.stay2);
        Assert.False(_city.Body().kinematic);
        Assert.True(_city.On("ui/DoorButton"));
    }

    [Fact]
    public void A_second_press_after_the_door_opened_only_shows_the_notice()
    {
        LoadAndStart();
        _city.ParkAndOpenDoor();
        Assert.False(_city.On("ui/DoorButton"));
        // Called directly because the button is hidden by now. Opening the door cleared both zone
        // flags, so this call takes the notice branch, and boarding must go on undisturbed.
        _city.Controller.BusdoorOpen();
        Assert.True(_city.On("ui/notice"));
        Assert.True(PlayerScript.Move);
    }

    [Fact]
    public void With_the_count_reached_a_walker_left_over_is_neither_counted_nor_removed()
    {
        // One walker more than the two the level takes. The second contact sets Move to false, and
        // from then on a contact is ignored, so the third walker stays in the scene.
        _city.WalkersAtStop = 3;
        LoadAndStart();
        _city.ParkAndOpenDoor();
        var walkers = _city.Walkers;
        _city.Meet(walkers[0]);
        _city.Meet(walkers[1]);
        Assert.False(PlayerScript.Move);
        _city.Meet(walkers[2]);
        _host.Step();
        Assert.False(walkers[2].IsDestroyed);
        Assert.Equal(0, Service.PassengersAboard);
        Assert.True(walkers[1].IsDestroyed);
    }

    /// <summary>
    /// Contacts count only while Move is true. Here the door was not opened, so the walker touching
    /// the bus is neither counted nor removed.
    /// </summary>
    [Fact]
    public void Walkers_arriving_before_the_door_opens_are_ignored()
    {
        LoadAndStart();
        var w = _city.Walkers[0];
        _city.Meet(w);
        _host.Step();
        Assert.False(w.IsDestroyed);
        Assert.Equal(0, Service.PassengersAboard);
    }

    [Fact]
    public void A_level_with_no_passengers_ends_boarding_at_the_first_walker_and_shows_no_drop_off_character()
    {
        // With a target of 0 a single contact is enough to end boarding, where the usual level
        // needs two.
        _city.PassengersLevel1 = 0;
        LoadAndStart();
        _city.ParkAndOpenDoor();
        _city.Meet(_city.Walkers[0]);
        Assert.False(PlayerScript.Move);
        _city.Enter(_city.Complete);
        Assert.All(Service.DropChar[0].LevelCharacters, c => Assert.False(c.active));
    }

    [Fact]
    public void Reaching_the_drop_off_before_boarding_completes_the_level_all_the_same()
    {
        LoadAndStart();
        _city.Enter(_city.Complete);
        // No coins were stored, so this is 5000 for the start plus 20000 for the drop-off; the
        // bonus of 500 follows. Nothing here depends on passengers having boarded.
        Assert.Equal(25000, _city.Coins);
        // Covers the whole end sequence, 2.5 s to the victory panel and 4 s to the coin panel,
        // with 0.1 s to spare.
        _host.Seconds(6.6);
        Assert.Equal(25500, _city.Coins);
        Assert.Equal(1, _host.Prefs.ReadInt("l1"));
        Assert.True(_city.On("Canvas/coinpan"));
    }

    [Fact]
    public void The_third_completion_of_the_install_is_an_unlock_step()
    {
        // Two completions are already stored, so finishing this level brings the count to 3.
        _host.Prefs.WriteInt("levelsVeltrano", 2);
        LoadAndStart();
        // Loading and starting make advert calls of their own; skipping that many leaves only the
        // calls of the level's end.
        int before = _host.AdCalls.Count;
        _city.Enter(_city.Complete);
        _host.Until(() => _city.On("Canvas/coinpan"), 7, "coin panel");
        Assert.Equal(3, _host.Prefs.ReadInt("levelsVeltrano"));
        // The adverts of the end of a level, in order; the unlock step's banner hide comes with the record.
        Assert.Equal(["HideTopBanner", "ShowBottomLeftBanner", "ShowInterstitial", "HideBottomLeftBanner"], _host.AdCalls.Skip(before));
        Assert.False(_city.On("Canvas/UnlockMode"));
    }

    [Fact]
    public void Without_a_registered_coin_pickup_the_level_still_completes_without_the_bonus()
    {
        // The bonus is paid through the registered pickup. With none there, the coins stop at 5000
        // + 20000 and an error is logged, but the panel and the record must still come.
        _city.WithoutCoin = true;
        LoadAndStart();
        _city.Enter(_city.Complete);
        _host.Seconds(6.6);
        Assert.Equal(25000, _city.Coins);
        Assert.Equal(1, _host.Prefs.ReadInt("l1"));
        Assert.True(_city.On("Canvas/coinpan"));
        Assert.Contains(_host.Log.Errors, e => e.Text.Contains("level bonus is not paid"));
    }

    [Fact]
    public void A_pickup_collected_earlier_still_pays_the_bonus()
    {
        LoadAndStart();
        _host.Step(); // the level's pickups start with it
        var coin = _city.Coin.Get<CheckpointsNew>()!;
        // Hands the bus's collider straight to the pickup, so the bus need not be driven there.
        // The pickup is destroyed a frame later, yet its registration has to keep working for the
        // bonus.
        coin.OnZoneEntered(_city.Bus(1).Get<BoxCollider>()!);
        _host.Step();
        Assert.True(coin.sceneObject.IsDestroyed);
        _city.Enter(_city.Complete);
        _host.Seconds(6.6);
        // 5000 + 20000 + 500, the same as with the pickup left alone: the 10 it counts do not
        // reach the stored coins.
        Assert.Equal(25500, _city.Coins);
    }

    [Fact]
    public void Without_a_drop_position_reset_the_sequence_ends_there_and_the_door_stays_open()
    {
        // The order of the last step shows here. Recording, coin panel and hiding the characters
        // come before the reset, closing the door after it, so a missing reset leaves the door
        // open.
        _city.WithoutDropReset = true;
        LoadAndStart();
        _city.Enter(_city.Complete);
        _host.Seconds(6.6);
        // Everything before the reset is done: the level is recorded and the characters are gone.
        Assert.Equal(1, _host.Prefs.ReadInt("l1"));
        Assert.True(_city.On("Canvas/coinpan"));
        Assert.All(Service.DropChar[0].LevelCharacters, c => Assert.False(c.active));
        Assert.Contains(_host.Log.Errors, e => e.Text.Contains("no drop position reset"));
        Assert.False(_city.On("/Bus1/DoorClosed"));
        Assert.True(_city.On("/Bus1/DoorOpen"));
    }

    [Fact]
    public void The_door_sequence_waits_real_time_so_boarding_starts_during_a_pause()
    {
        LoadAndStart();
        _city.Enter(_city.P1);
        _city.Enter(_city.P2);
        _host.Step();
        _host.Press("ui/DoorButton");
        // Set after the press, so the wait is already running when the game clock stops. Game time
        // has to stay exactly equal while Move still turns true.
        Clock.TimeScale = 0;
        double game = GameTime;
        _host.Seconds(2.5 + 2 * TestHost.Frame60);
        Assert.True(PlayerScript.Move);
        Assert.Equal(game, GameTime);
    }

    /// <summary>
    /// With the game clock at half speed, each wait of the job takes its length on the clock it is
    /// meant to run on: game time for the parking, the notices and the end of the level, real time
    /// for the door.
    /// </summary>
    [Theory]
    [InlineData("parked", 0.7, false)]
    [InlineData("notice", 2.5, false)]
    [InlineData("door", 2.5, true)]
    [InlineData("victory", 2.5, false)]
    [InlineData("coin panel", 6.5, false)]
    [InlineData("note", 2.7, false)]
    public void Each_wait_runs_on_its_own_clock(string what, double seconds, bool realTime)
    {
        LoadAndStart();
        Func<bool> done;
        switch (what)
        {
            case "parked":
                _city.Enter(_city.P1);
                _city.Enter(_city.P2);
                done = () => _city.On("doorcam");
                break;
            case "notice":
                // No zone has been entered, so the call goes to the notice.
                _city.Controller.BusdoorOpen();
                done = () => !_city.On("ui/notice");
                break;
            case "door":
                _city.Enter(_city.P1);
                _city.Enter(_city.P2);
                _city.Controller.BusdoorOpen();
                done = () => PlayerScript.Move;
                break;
            case "victory":
                _city.Enter(_city.Complete);
                done = () => _city.On("Canvas/victoryPanel");
                break;
            case "coin panel":
                _city.Enter(_city.Complete);
                // Adds up both waits after the drop-off, 2.5 s and 4 s.
                done = () => _city.On("Canvas/coinpan");
                break;
            default:
                _city.Collide("Untagged");
                done = () => Notes.All(n => !n.active);
                break;
        }
        // Slowed only once the wait has been set off, with no frame in between. At half speed the
        // clocks drift apart at once: a wait of 2.5 s on the wrong clock would measure 5 s or 1.25
        // s and miss the range.
        Clock.TimeScale = 0.5f;
        var clock = _host.Runtime.Clock;
        double game0 = clock.gameTime, real0 = clock.realTime;
        // The limit of 15 is enough on either clock, as the longest wait of 6.5 game seconds takes
        // 13 real ones.
        _host.Until(done, 15, what);
        double elapsed = realTime ? clock.realTime - real0 : clock.gameTime - game0;
        Assert.InRange(elapsed, seconds - TestHost.Frame60, seconds + 2 * TestHost.Frame60);
    }

    [Fact]
    public void In_the_first_person_view_the_parked_bus_shows_its_body()
    {
        LoadAndStart();
        // The frame after this swaps the body for the interior. Parking has to bring the body back
        // although the camera mode stays first person.
        Service.kovCam.cameraMode = VehicleCamera.FirstPerson;
        _host.Step();
        Assert.True(_city.On("/Bus1/Interior"));
        _city.Enter(_city.P1);
        _city.Enter(_city.P2);
        _host.Seconds(0.7 + TestHost.Frame60);
        Assert.True(_city.On("/Bus1/Body"));
        Assert.False(_city.On("/Bus1/Interior"));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("TrafficCar")]
    public void A_collision_vibrates_and_shows_one_of_the_first_four_notes_until_2_7_s_later(string tag)
    {
        LoadAndStart();
        int vibrations = Device.VibrateCount;
        _city.Collide(tag);
        Assert.Equal(vibrations + 1, Device.VibrateCount);
        // Exactly one note may be on, and it is drawn at random, so the test asks how many are
        // active and not which.
        Assert.Single(Notes, n => n.active);
        Assert.False(Notes[4].active);
        double hit = GameTime;
        _host.Until(() => Notes.All(n => !n.active), 3, "notes hidden");
        Assert.InRange(GameTime - hit, 2.7, 2.7 + 2 * TestHost.Frame60);
    }

    [Fact]
    public void Other_bodies_neither_vibrate_nor_show_a_note()
    {
        LoadAndStart();
        int vibrations = Device.VibrateCount;
        // Only the tags Untagged and TrafficCar count as a hit; touching the road or a walker goes
        // unnoticed.
        _city.Collide("Road");
        _city.Collide("Char");
        Assert.Equal(vibrations, Device.VibrateCount);
        Assert.All(Notes, n => Assert.False(n.active));
    }

    [Fact]
    public void The_fifth_note_is_never_drawn_but_is_hidden_with_the_others()
    {
        LoadAndStart();
        var drawn = new HashSet<int>();
        // With even draws, the chance that 200 of them miss one of the four notes is about 4 ×
        // 0.75^200, practically nothing. Calling noteOff in each round keeps an earlier note from
        // being counted again.
        for (int i = 0; i < 200; i++)
        {
            _city.Collide("Untagged");
            drawn.UnionWith(Enumerable.Range(0, 5).Where(k => Notes[k].active));
            Service.noteOff();
        }
        Assert.Equal([0, 1, 2, 3], drawn.Order());
        // Shown by hand because no collision draws it; noteOff has to cover the whole array all
        // the same.
        Notes[4].Show();
        Service.noteOff();
        Assert.False(Notes[4].active);
    }

    [Fact]
    public void Each_collision_schedules_its_own_note_off()
    {
        LoadAndStart();
        _city.Collide("Untagged");
        // With the first hit at 0 s and the second at 2 s, the notes go off at 2.7 s and 4.7 s.
        // The waits below stop two frames before and one after the first time, then one before and
        // two after the second.
        _host.Seconds(2);
        _city.Collide("TrafficCar");
        // The first collision's call hides the second one's notice 0.7 s after it appeared...
        _host.Seconds(0.7 - 2 * TestHost.Frame60);
        Assert.Contains(Notes, n => n.active);
        _host.Seconds(3 * TestHost.Frame60);
        Assert.All(Notes, n => Assert.False(n.active));
        // ...and the second's own call still comes 2.7 s after it.
        Notes[0].Show();
        _host.Seconds(2 - 2 * TestHost.Frame60);
        Assert.True(Notes[0].active);
        _host.Seconds(3 * TestHost.Frame60);
        Assert.False(Notes[0].active);
    }

    [Fact]
    public void Scene_start_clears_the_flags_and_runs_at_full_speed()
    {
        // These are static and outlast a scene, so values left by an earlier run are imitated
        // here; the start of the bus has to clear them.
        PlayerScript.stay1 = PlayerScript.stay2 = PlayerScript.Move = true;
        Clock.TimeScale = 0.25f; // what a pause left behind
        _city.Load();
        _host.Step(); // the bus starts once the controller has activated it
        Assert.False(PlayerScript.stay1 || PlayerScript.stay2 || PlayerScript.Move);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Same(Service, PlayerScript.Instance);
    }
}
