/*
 * Plays the job of level 1 from boarding to the coin panel. The constructor chooses bus 1 before
 * the city loads and then starts the level, and each test moves the bus along Z with MoveBusTo,
 * which runs a few frames so that the trigger contacts are reported before anything is asserted.
 * Progress is read from static fields of PlayerScript and CheckpointsNew, and in the long test
 * each stage relies on the one before it.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

/// <summary>The job of level 1 through the physics world: the bus is moved by teleporting its body, the zones and walkers report through real trigger contacts.</summary>
public class CityJobPhysicsTests
{
    readonly TestHost _host = new();
    readonly CityFixture _city;

    public CityJobPhysicsTests()
    {
        _city = new CityFixture(_host);
        MainMenu.carNumberGameplay = 1;
        _city.Load();
        _city.StartLevel1();
    }

    void MoveBusTo(float z)
    {
        var body = _city.Body();
        body.position = new Vector3(0, 0.05f, z);
        body.rotation = Quaternion.Identity;
        _host.Frames(3);
    }

    [Fact]
    public void Driving_the_job_through_the_zones_walkers_coin_and_drop_off()
    {
        MoveBusTo(-6); // the rear half of the stop only
        Assert.True(PlayerScript.stay1);
        Assert.False(PlayerScript.stay2);
        Assert.True(_city.On("ui/DoorButton"));
        Assert.False(_city.Body().kinematic);

        // Boarding needs both halves of the stop: with one flag set the body stays free, with both
        // it turns kinematic and the bus is held.
        MoveBusTo(CityFixture.StopZ);
        Assert.True(PlayerScript.stay1 && PlayerScript.stay2);
        Assert.True(_city.Body().kinematic);

        _host.Press("ui/DoorButton");
        _host.Until(() => PlayerScript.Move, 3, "boarding");
        var walkers = _city.Walkers;
        var start = walkers[0].transform.position;
        _host.Seconds(1);
        var walked = walkers[0].transform.position - start;
        // One second of walking covers about 1.4 units, more than 1 of them along negative X.
        Assert.InRange(walked.Length(), 1.3f, 1.5f);
        Assert.True(walked.X < -1f, "walks toward the bus");

        _host.Until(() => !PlayerScript.Move, 10, "boarding ended");
        Assert.All(walkers, w => Assert.True(w.IsDestroyed));
        Assert.False(_city.Body().kinematic);
        Assert.True(_city.On("/Level1/ArrowDrop"));

        MoveBusTo(CityFixture.CoinZ);
        Assert.Equal(10, CheckpointsNew.count);
        Assert.Equal("10", _host.Find("ui/CoinCounter").Get<Text>()!.text);

        // Reading the wallet here cancels out earlier coins: the drop-off pays 20000, and 500 more
        // has arrived when the coin panel shows, 20500 in all.
        int coins = _city.Coins;
        MoveBusTo(CityFixture.DropOffZ);
        Assert.Equal(coins + 20000, _city.Coins);
        Assert.False(_city.On("/Level1/DropOff"));
        _host.Until(() => _city.On("Canvas/coinpan"), 7, "coin panel");
        Assert.Equal(coins + 20500, _city.Coins);
        Assert.Equal(1, _host.Prefs.ReadInt("l1"));
        Assert.True(_city.Controller.Tick[0].active);
        Assert.Equal(0, _host.ErrorCount);
    }

    [Fact]
    public void Leaving_the_stop_before_reaching_both_halves_clears_the_flag()
    {
        MoveBusTo(-6);
        MoveBusTo(-30);
        Assert.False(PlayerScript.stay1);
        // Only the flag is taken back; the door button that came up at -6 stays.
        Assert.True(_city.On("ui/DoorButton"));
    }
}
