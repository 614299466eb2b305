using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Highway;
using Xunit;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Tests.Highway;

/// <summary>The highway's road as laid out: the loop, the lanes the jobs keep to, the bays, the plaza and the service area.</summary>
public class HighwayWorldTests
{
    static HighwayLine L => HighwayLine.Loop;

    public static TheoryData<int> EveryLevel()
    {
        var t = new TheoryData<int>();
        foreach (var lv in HighwayLevels.All) t.Add(lv.Index);
        return t;
    }

    [Fact]
    public void The_loop_closes_on_itself_and_runs_a_few_kilometres()
    {
        Assert.True(L.ClosureError < 0.1f, $"the loop misses its start by {L.ClosureError} m");
        Assert.InRange(L.Length, 3500f, 6000f);
        // Its heading comes back round a whole turn, anticlockwise.
        Assert.Equal(HighwayLine.StartHeading - 360f, L.Heading(L.Length - 0.01f), 1);
        // A point found again on the line gives back its distance and offset.
        var (s, right) = L.Locate(L.At(1234.5f, -6.6f));
        Assert.Equal(1234.5f, s, 1);
        Assert.Equal(-6.6f, right, 1);
    }

    /// <summary>Offsets a bus's sides may reach at a route point: inside its own carriageway, and only into a lay-by where there is one.</summary>
    static void AssertOnCarriageway(HighwayLevel lv, IReadOnlyList<Vector3> route, string leg)
    {
        const float half = 1.3f;
        foreach (var p in route)
        {
            var (s, right) = L.Locate(p);
            float off = right * lv.Dir;
            Assert.True(off - half > Reserve, $"level {lv.Number} {leg}: at s = {s:0} the bus would touch the central barrier ({off:0.0} m)");
            Assert.True(off + half < HighwayWorld.EdgeAt(s, lv.Dir), $"level {lv.Number} {leg}: at s = {s:0} the bus would leave the asphalt ({off:0.0} m, edge {HighwayWorld.EdgeAt(s, lv.Dir):0.0})");
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_job_keeps_to_its_carriageway_and_ends_in_its_bays(int index)
    {
        var lv = HighwayLevels.All[index];
        AssertOnCarriageway(lv, lv.ToStop, "to the stop");
        AssertOnCarriageway(lv, lv.ToDrop, "to the drop-off");
        Assert.True(Vector3.Distance(lv.ToStop[^1], lv.Bay.Position) < 0.01f);
        Assert.True(Vector3.Distance(lv.ToDrop[0], lv.Bay.Position) < 0.01f);
        Assert.True(Vector3.Distance(lv.ToDrop[^1], lv.Drop.Position) < 0.01f);
        // The start is in the slow lane, and the stop and drop-off are two different lay-bys on that carriageway.
        Assert.Equal(SlowLane, L.Locate(lv.Start.Position).right * lv.Dir, 1);
        Assert.NotEqual(lv.StopAt, lv.DropAt);
        Assert.Equal(lv.Dir, lv.Stop.Dir);
        Assert.Equal(lv.Dir, lv.DropLayBy.Dir);
        // Each bay lies where the lay-by is widest, on a stretch gentle enough for a straight kerb.
        foreach (var bay in new[] { lv.Stop, lv.DropLayBy })
        {
            Assert.Equal(BayKerb, HighwayWorld.EdgeAt(bay.S, bay.Dir), 2);
            Assert.True(L.IsGentle(bay.S - 20, bay.S + 20), $"lay-by {bay.Name} is on a bend");
        }
        // Legs are short drives, with coins along them.
        Assert.InRange(lv.ToStopTravel + lv.ToDropTravel, 600f, 1500f);
        Assert.NotEmpty(lv.Coins);
        Assert.InRange(lv.Passengers, 1, 6);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_leg_past_the_toll_plaza_goes_through_a_booth_lane(int index)
    {
        var lv = HighwayLevels.All[index];
        foreach (var (route, through) in new[] { (lv.ToStop, lv.TollToStop), (lv.ToDrop, lv.TollToDrop) })
        {
            // Where the leg crosses the booth line, it is in the booth lane; a leg that does not pass the plaza never comes near it.
            var near = route.Where(p => MathF.Abs(Diff(L.Locate(p).s, TollS)) < 6f).ToList();
            Assert.Equal(through, near.Count > 0);
            foreach (var p in near) Assert.Equal(FastLane, L.Locate(p).right * lv.Dir, 1);
        }
    }

    [Fact]
    public void Some_jobs_pay_the_toll_and_both_carriageways_have_jobs()
    {
        Assert.Contains(HighwayLevels.All, lv => lv.TollToStop || lv.TollToDrop);
        Assert.Contains(HighwayLevels.All, lv => lv.Dir > 0);
        Assert.Contains(HighwayLevels.All, lv => lv.Dir < 0);
    }

    [Fact]
    public void Lay_bys_keep_clear_of_each_other_the_plaza_and_the_service_area()
    {
        foreach (var a in LayBys)
        {
            var (a0, a1) = LayBySpan(a, 0);
            Assert.False(Near((a0 + a1) / 2, TollS, (a1 - a0) / 2 + TollGap + 30f), $"{a.Name} runs into the toll plaza");
            if (a.Dir > 0) Assert.False(a1 > ServiceOut - 10 && a0 < ServiceBack + 10, $"{a.Name} runs into the service area");
            foreach (var b in LayBys.Where(b => b != a && b.Dir == a.Dir))
            {
                var (b0, b1) = LayBySpan(b, 0);
                Assert.False(a1 > b0 && a0 < b1, $"{a.Name} and {b.Name} overlap");
            }
        }
        Assert.Equal(LayBys.Length, LayBys.Select(l => l.Name).Distinct().Count());
    }

    /// <summary>The world with its free bus put at <paramref name="at"/>, facing <paramref name="heading"/>, and an autopilot on <paramref name="route"/>.</summary>
    static (TestHost h, SceneObject bus, Autopilot ap) DriveInWorld(Vector3 at, float heading, IEnumerable<Vector3> route, float kmh)
    {
        var h = new TestHost();
        h.Load(HighwayPreview.Name);
        var bus = h.Find("/Bus");
        var body = bus.Get<PhysicsBody>()!;
        body.position = at + new Vector3(0, 0.05f, 0);
        body.rotation = MathUtil.Euler(0, heading, 0);
        h.Frames(2);
        var ap = new Autopilot(route) { cruiseSpeedKmh = kmh };
        bus.Get<VehicleController>()!.driver = ap;
        return (h, bus, ap);
    }

    [Fact]
    public void A_bus_drives_the_service_road_past_the_pumps_and_back_onto_the_highway()
    {
        var path = ThroughService();
        var (s0, _) = L.Locate(path[0]);
        var (h, bus, ap) = DriveInWorld(path[0], L.Heading(s0), path, 40f);
        var zone = h.Find("/Environment/ServiceArea/FuelStation/FuelStop").Get<BoxCollider>()!;
        bool byThePumps = false;
        h.Until(() =>
        {
            var local = zone.transform.ToLocalPoint(bus.transform.position) - zone.center;
            byThePumps |= MathF.Abs(local.X) < zone.size.X / 2 && MathF.Abs(local.Z) < zone.size.Z / 2;
            return ap.Finished;
        }, 90, "through the service area");
        Assert.True(byThePumps, "the bus passed through the fuel station's zone");
        Assert.True(Vector3.Distance(bus.transform.position, path[^1]) < 2.5f, $"back in the slow lane, at {bus.transform.position}");
        Assert.True(ap.BackUps == 0, "no backing up on the way");
    }

    /// <summary>Legs that do not pass the toll plaza (whose barrier waits for a payment this world cannot take).</summary>
    public static TheoryData<int, bool> FreeLegs()
    {
        var t = new TheoryData<int, bool>();
        foreach (var lv in HighwayLevels.All)
        {
            if (!lv.TollToStop) t.Add(lv.Index, false);
            if (!lv.TollToDrop) t.Add(lv.Index, true);
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(FreeLegs))]
    public void A_bus_drives_a_leg_at_highway_speed_and_stops_in_the_bay(int index, bool toDrop)
    {
        var lv = HighwayLevels.All[index];
        var route = toDrop ? lv.ToDrop : lv.ToStop;
        var from = toDrop ? lv.Bay : lv.Start;
        var end = toDrop ? lv.Drop : lv.Bay;
        var (h, bus, ap) = DriveInWorld(from.Position, from.Heading, route, 70f);
        h.Until(() => ap.Finished, 120, $"level {lv.Number} {(toDrop ? "to the drop-off" : "to the stop")}");
        var p = bus.transform.position;
        Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), end.Position) < 1.5f, $"stopped at {p}, the bay's centre is {end.Position}");
        float yaw = bus.transform.angles.Y - end.Heading;
        yaw = ((yaw % 360) + 540) % 360 - 180;
        Assert.InRange(yaw, -6f, 6f);
    }

}
