/*
 * Follows the night passenger service through a level: parking at the stop, opening the door,
 * boarding, the drop-off with its payments, and the boat zone. Tests move the bus by entering and
 * leaving named zones, then read the shown objects, the log lines, the coins and whether the bus
 * body is held. Boarding is signalled by the static PlayerScriptNight.Move, which must stay
 * separate from the matching flags of the other modes. Some waits run in real time, and those
 * tests set the time scale to 0 to prove it.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class NightPassengerServiceTests
{
    readonly TestHost _host = new();
    readonly ModeFixture _night;

    public NightPassengerServiceTests() { _night = new ModeFixture(_host, DrivingMode.Night); }

    GameplaynIGHT Gp => _night.Night;

    /// <summary>
    /// The bus counts as parked only with both P1 and P2 entered; P1 alone leads to a refused door.
    /// The step lets the service act on the two zones before the test goes on.
    /// </summary>
    void Park()
    {
        _night.Enter("Level1/Stop/P1");
        _night.Enter("Level1/Stop/P2");
        _host.Step();
    }

    [Fact]
    public void The_parked_bus_settles_in_real_time_and_the_door_opens_with_its_own_log_line()
    {
        _night.Load();
        _night.StartLevel1();
        Park();
        Assert.True(_night.Body.kinematic);
        // Even with the game standing still, the 0.7 s at the stop pass.
        Clock.TimeScale = 0f;
        _host.Seconds(0.7 + 2 * TestHost.Frame60);
        Assert.True(_night.On("doorcam"));

        // The log tells the two outcomes of the button apart: 444 for a door that opens, 1122 for
        // one that is refused.
        _host.Press("ui/DoorButton");
        Assert.Equal(1, _host.Log.CountOf("444"));
        Assert.Equal(0, _host.Log.CountOf("1122"));
        _host.Until(() => PlayerScriptNight.Move, 3, "boarding");
        // Boarding at night must raise the night flag alone, or walkers that follow the other two
        // flags would start as well.
        Assert.False(PlayerScript.Move || PlayerScriptHiway.Move);
        Assert.Equal(0, _host.Log.CountOf("aaa"));
        Assert.True(_night.On("pickcam"));
        Assert.True(_night.On("ui/waitnigPassenger"));
    }

    /// <summary>
    /// Only P1 is entered, so the bus is not parked. The notice is still there at 2.4 s and gone at
    /// 2.6 s, when 333 is logged, and the refusal must leave the bus free to drive.
    /// </summary>
    [Fact]
    public void A_refused_door_logs_1122_and_its_notice_goes_after_2_5_seconds_of_real_time()
    {
        _night.Load();
        _night.StartLevel1();
        _night.Enter("Level1/Stop/P1");
        _host.Step();
        Clock.TimeScale = 0f;
        _host.Press("ui/DoorButton");
        Assert.Equal(1, _host.Log.CountOf("1122"));
        Assert.Equal(0, _host.Log.CountOf("444"));
        Assert.True(_night.On("ui/notice"));
        _host.Seconds(2.4);
        Assert.True(_night.On("ui/notice"));
        Assert.Equal(0, _host.Log.CountOf("333"));
        _host.Seconds(0.2);
        Assert.False(_night.On("ui/notice"));
        Assert.Equal(1, _host.Log.CountOf("333"));
        Assert.False(_night.Body.kinematic);
    }

    [Fact]
    public void The_night_walkers_follow_the_night_boarding_flag()
    {
        _night.Load();
        _night.StartLevel1();
        var walker = _night.Walkers[0];
        var before = walker.transform.rotation;
        // Both foreign flags are raised for one step, and the walker must not turn. They are
        // lowered again before the door opens, so the later turn can only be due to the night's
        // own boarding.
        PlayerScript.Move = PlayerScriptHiway.Move = true;
        _host.Step();
        Assert.Equal(before, walker.transform.rotation);
        PlayerScript.Move = PlayerScriptHiway.Move = false;
        _night.ParkAndOpenDoor();
        _host.Step();
        Assert.NotEqual(before, walker.transform.rotation);
    }

    [Fact]
    public void Boarding_ends_in_the_passengers_aboard_panel_and_the_bus_drives_on_once_it_is_closed()
    {
        _night.Load();
        _night.StartLevel1();
        _night.ParkAndOpenDoor();
        // Boarding ends when the second walker has met the bus. The arrows then swap from pick-up
        // to drop-off, and after one more step a single walker is left.
        foreach (var w in _night.Walkers.Take(2)) _night.Meet(w);

        Assert.False(PlayerScriptNight.Move);
        Assert.True(_night.On("/Level1/ArrowDrop"));
        Assert.False(_night.On("/Level1/ArrowPick"));
        // The route object is a day-mode thing: the night leaves it alone.
        Assert.False(_night.On("/Level1/MapRoad"));
        // tickcall holds the bus again behind the level's panel.
        Assert.True(_night.On("Canvas/Aboard1"));
        Assert.True(_night.Body.kinematic);
        Assert.False(_night.On("Canvas/ui"));
        Assert.False(Gp.musicplay.enabled);
        Assert.True(_night.Service.Car.enabled);
        _host.Step();
        Assert.Single(_night.Walkers);

        _host.Press("Canvas/Aboard1/Close");
        Assert.False(_night.Body.kinematic);
        Assert.True(_night.On("Canvas/ui"));
    }

    /// <summary>
    /// Timeline from the drop-off: the reward comes at 0 s, the 500 bonus and the victory panel at
    /// 3 s, an interstitial by 5.1 s, and the coin panel at about 8 s. The checks at 2.9, 3.1, 7.9
    /// and 8.2 s bracket the two changes of panel.
    /// </summary>
    [Fact]
    public void The_drop_off_pays_at_once_the_bonus_3_seconds_later_and_completes_the_night_level()
    {
        _night.Load();
        _night.StartLevel1();
        int coins = _night.Coins;
        _night.Enter("Level1/DropOff/DropOffSpot/Complete");
        Assert.Equal(coins + PassengerService.DropOffReward, _night.Coins);
        Assert.False(_night.On("Canvas/ui"));
        Assert.True(_night.Body.kinematic);

        _host.Seconds(2.9);
        Assert.Equal(coins + PassengerService.DropOffReward, _night.Coins);
        Assert.False(_night.On("Canvas/victoryPanel"));
        _host.Seconds(0.2);
        Assert.Equal(coins + PassengerService.DropOffReward + 500, _night.Coins);
        Assert.True(_night.On("Canvas/victoryPanel"));
        Assert.False(Gp.musicplay.enabled);
        Assert.Equal(0f, _night.Vehicle.maxEngineSoundVolume);

        int ads = _host.AdCalls.Count;
        _host.Seconds(2);
        Assert.Contains("ShowInterstitial", _host.AdCalls.Skip(ads));
        Assert.False(_night.On("Canvas/coinpan"));
        _host.Seconds(2.8);
        Assert.False(_night.On("Canvas/coinpan"));
        // The level is not saved while the victory panel is up; l1N is written only by the time
        // the coin panel replaces it.
        Assert.Equal(0, _host.Prefs.ReadInt("l1N"));
        _host.Seconds(0.3);
        Assert.True(_night.On("Canvas/coinpan"));
        Assert.False(_night.On("Canvas/victoryPanel"));
        // Interstitial calls are filtered out because one may come after the banner call, which
        // would otherwise have to be the very last.
        Assert.Equal("ShowBottomLeftBanner", _host.AdCalls.Last(a => a != "ShowInterstitial"));
        Assert.Equal(1, _host.Prefs.ReadInt("l1N"));
        Assert.False(GameplaynIGHT.EngineSoundOn);
        Assert.True(_night.On("/Bus1/DoorClosed"));
        Assert.False(_night.On("/Bus1/DoorOpen"));
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// Entering the zone changes nothing yet. The exit is what logs abc, hides the cube and starts
    /// the crossing, which holds the bus.
    /// </summary>
    [Fact]
    public void Leaving_the_boat_zone_hides_the_cube_and_starts_the_crossing()
    {
        _night.Load();
        _night.StartLevel1();
        _night.Enter("BoatZone");
        Assert.True(_night.On("cube"));
        Assert.False(_night.On("camani"));
        _night.Exit("BoatZone");
        Assert.Equal(1, _host.Log.CountOf("abc"));
        Assert.False(_night.On("cube"));
        Assert.True(_night.On("camani"));
        Assert.True(Gp.Boatani.enabled);
        Assert.True(_night.Body.kinematic);
    }

    /// <summary>
    /// The counterpart for a stop zone: leaving it only clears stay1, while the cube stays and abc
    /// is not logged.
    /// </summary>
    [Fact]
    public void Leaving_a_stop_zone_is_no_boat_crossing()
    {
        _night.Load();
        _night.StartLevel1();
        _night.Enter("Level1/Stop/P1");
        _night.Exit("Level1/Stop/P1");
        Assert.False(PlayerScriptNight.stay1);
        Assert.True(_night.On("cube"));
        Assert.False(_night.On("camani"));
        Assert.Equal(0, _host.Log.CountOf("abc"));
    }
}
