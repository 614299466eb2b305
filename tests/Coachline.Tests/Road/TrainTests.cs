using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.Road;

/// <summary>
/// A short railway built with the city's kit: four crossings 100 m apart and a fast train, so whole
/// runs take seconds. The train runs by its track rig's animation and meets the real trigger zones.
/// </summary>
public class TrainTests
{
    static readonly RailLine Line = new(Vector3.Zero, 0, [60, 160, 260, 360], 4f, 0, 480);
    static readonly TrainRun Run = new(30f, 30f, 10f, 20f, 440f, 460f) { FirstWarning = 30f };

    readonly TestHost _h = new();
    RailKit.Built _rail = null!;

    /// <summary>A slower train with a longer warning, as a city's: its barriers are down before it comes.</summary>
    static readonly TrainRun SlowRun = new(8f, 8f, 2f, 4f, 440f, 460f) { FirstWarning = 50f };

    TestHost Open(Action<SceneObject>? more = null, TrainRun? run = null)
    {
        _h.Session.BuildList.AddExtra("railway", _ =>
        {
            SceneKit.Sun(null, new Vector3(50, 30, 0), Color.white, 1, Color.white);
            SceneKit.Solid(new SceneObject("Ground"), "Floor", new Vector3(0, -0.5f, 200), new Vector3(200, 1, 600), 0, "Road");
            _rail = RailKit.Build(new SceneObject("World"), "Railway", new Looks(), Line, run ?? Run);
            more?.Invoke(_rail.Root);
        });
        _h.Load("railway");
        return _h;
    }

    float Front => _rail.TrackRig.transform.localPosition.Z;
    TrainsController Train => _rail.Train;

    /// <summary>Crossing k (1 to 4): its barriers' state ("down", "up" or "rest", both alike) and its signal ("warning" or "clear").</summary>
    string Crossing(int k)
    {
        string State(SceneObject b)
        {
            var a = b.Get<Animator>()!;
            bool down = a.GetParameter(TrainsController.Down), up = a.GetParameter(TrainsController.Up);
            return down && !up ? "down" : up && !down ? "up" : !up && !down ? "rest" : "both";
        }
        string s0 = State(_rail.Barriers[2 * k - 2]), s1 = State(_rail.Barriers[2 * k - 1]);
        var zone = _h.Find($"/World/Railway/RouteZones/Zone{k}");
        bool warning = zone.transform.GetChild(0).sceneObject.active, clear = zone.transform.GetChild(1).sceneObject.active;
        string signal = warning && !clear ? "warning" : clear && !warning ? "clear" : "both";
        return s0 == s1 ? $"{s0}, {signal}" : $"{s0}/{s1}, {signal}";
    }

    string[] Crossings() => [Crossing(1), Crossing(2), Crossing(3), Crossing(4)];

    /// <summary>The zones along the line, as built: zone k before crossing k, once the train has cleared the one before.</summary>
    static float ZoneAt(int k) => k == 1 ? Line.Crossings[0] - Run.FirstWarning : Line.Crossings[k - 2] + RailKit.TrainLength + 10f;

    void PassZone(float s) => _h.Until(() => Front > s + 1.5f, 40, $"train past {s} m (front at {Front:0.0})");

    [Fact]
    public void Each_zone_sets_the_crossings_as_the_table_says_on_the_first_run_and_the_second()
    {
        Open();
        // Before zone 1 every barrier is at rest and no signal has been switched.
        Assert.Equal(["rest, clear", "rest, clear", "rest, clear", "rest, clear"], Crossings());
        int horns = Train.horn.playVersion;
        for (int run = 1; run <= 2; run++)
        {
            PassZone(ZoneAt(1));
            Assert.Equal(["down, warning", "rest, clear", "rest, clear", "rest, clear"], Crossings());
            PassZone(ZoneAt(2));
            Assert.Equal(["up, clear", "down, warning", "rest, clear", "rest, clear"], Crossings());
            PassZone(ZoneAt(3));
            Assert.Equal(["up, clear", "up, clear", "down, warning", "rest, clear"], Crossings());
            PassZone(ZoneAt(4));
            Assert.Equal(["up, clear", "up, clear", "up, clear", "down, warning"], Crossings());
            PassZone(ZoneAt(5));
            Assert.Equal(["up, clear", "up, clear", "up, clear", "up, clear"], Crossings());
            // The end: the train halts, every barrier goes to rest, the signals stay clear.
            _h.Until(() => !_rail.TrackRig.enabled, 20, "the train halts at the end of its run");
            Assert.Equal(["rest, clear", "rest, clear", "rest, clear", "rest, clear"], Crossings());
            Assert.Equal(horns + run, Train.horn.playVersion);
            _h.Until(() => _rail.TrackRig.enabled, 6, "the next run starts");
            _h.Step();
            Assert.True(Front < ZoneAt(1), "the next run starts from the beginning of the line");
        }
    }

    [Fact]
    public void The_restart_waits_five_seconds_of_real_time_even_while_the_game_is_paused()
    {
        Open();
        _h.Until(() => !_rail.TrackRig.enabled, 40, "the end of the run");
        float haltedAt = Front;
        Clock.TimeScale = 0.1f;
        double game = _h.Runtime.Clock.gameTime;
        _h.Seconds(4.9);
        Assert.False(_rail.TrackRig.enabled);
        Assert.Equal(haltedAt, Front);
        _h.Seconds(0.2);
        Assert.True(_rail.TrackRig.enabled);
        Assert.True(_h.Runtime.Clock.gameTime - game < 0.6, "only half a second of game time went by");
        // The run that starts follows the game's slowed time.
        _h.Seconds(1);
        Assert.InRange(Front, 0.5f, 6f);
    }

    [Fact]
    public void Lowered_barriers_close_the_roads_and_the_arms_come_down_before_the_train_arrives()
    {
        Open(run: SlowRun);
        var crossing = _rail.Crossings[0];
        var arm = _h.Find("/World/Railway/Crossings/Crossing1/BarrierA/Pivot").transform;
        Assert.All(crossing.lines, l => Assert.False(l.closed));
        Assert.Equal(RailKit.RaisedAngle, arm.localAngles.Z, 1);
        PassZone(Line.Crossings[0] - SlowRun.FirstWarning);
        _h.Step();
        Assert.All(crossing.lines, l => Assert.True(l.closed));
        _h.Until(() => Front >= Line.Crossings[0] - Line.RoadHalf - RailKit.BarrierSetback, 10, "the train reaches the road");
        Assert.InRange(arm.localAngles.Z, -1f, 1f);
        // Raised again once the train has gone by; the road opens when the arms are up.
        PassZone(ZoneAt(2));
        _h.Step();
        Assert.True(crossing.Closed);
        _h.Seconds(RailKit.BarrierSeconds + 0.1);
        Assert.All(crossing.lines, l => Assert.False(l.closed));
        Assert.Equal(RailKit.RaisedAngle, arm.localAngles.Z, 1);
    }

    [Fact]
    public void A_bus_left_on_the_crossing_is_struck_and_pushed_along_not_driven_through()
    {
        PhysicsBody bus = null!;
        Open(root =>
        {
            var parts = BusFactory.Create(0, "Bus");
            // Across the track at crossing 2, as if it had ignored the barriers.
            parts.Root.transform.SetPose(Line.At(Line.Crossings[1], 0, 0.1f), MathUtil.Euler(0, 90, 0));
            bus = parts.PhysicsBody;
        });
        _h.Seconds(1);
        var before = bus.transform.position;
        _h.Until(() => Front > Line.Crossings[1] + 20, 30, "the train passes crossing 2");
        var moved = bus.transform.position - before;
        Assert.True(moved.Z > 10f, $"the bus was carried along the line (moved {moved})");
        // It is ahead of the train, not inside or behind it.
        Assert.True(bus.transform.position.Z > Front - 1f, $"the bus at {bus.transform.position.Z:0.0} m, the train's front at {Front:0.0} m");
    }

    [Fact]
    public void In_the_city_every_crossing_is_on_a_street_and_its_barriers_are_down_before_the_train_and_up_after_it()
    {
        var line = CityRoadWorld.Line;
        var positions = CityRoadWorld.Run.Positions();
        // Time at which the front reaches distance s along the line.
        float When(float s)
        {
            float t = 0;
            while (positions.Evaluate(t) < s && t < 400) t += 0.01f;
            return t;
        }
        for (int k = 0; k < 4; k++)
        {
            var at = line.At(line.Crossings[k]);
            Assert.Equal(CityGrid.Line(6 - k), at.X, 2);
            Assert.Equal(CityLayout.RailZ, at.Z, 2);
            float zone = k == 0 ? line.Crossings[0] - CityRoadWorld.Run.FirstWarning : line.Crossings[k - 1] + RailKit.TrainLength + 10f;
            float down = When(zone) + RailKit.BarrierSeconds;
            float reaches = When(line.Crossings[k] - line.RoadHalf - RailKit.BarrierSetback);
            Assert.True(down + 2f < reaches, $"crossing {k + 1}: barriers down at {down:0.0} s, the train at the road at {reaches:0.0} s");
            // The next zone (which raises these barriers) comes after the last carriage has left the road.
            float next = line.Crossings[k] + RailKit.TrainLength + 10f;
            Assert.True(next - RailKit.TrainLength > line.Crossings[k] + line.RoadHalf + 1f);
            Assert.True(k == 3 || next < line.Crossings[k + 1] - 60f, $"crossing {k + 2} is warned at least 60 m ahead");
        }
        // The run ends inside the shed, whole train and all.
        float end = CityRoadWorld.Run.End;
        Assert.True(line.At(end).X > -146 && line.At(end - RailKit.TrainLength).X < -12);
    }
}
