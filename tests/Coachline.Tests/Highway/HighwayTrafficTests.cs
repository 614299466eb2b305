using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Highway;
using Xunit;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Tests.Highway;

/// <summary>The highway's traffic: its lanes run round the loop, and cars pass the toll plaza beside the booths.</summary>
public class HighwayTrafficTests
{
    static HighwayLine L => HighwayLine.Loop;

    [Fact]
    public void Every_lane_leads_on_to_another_and_round_to_the_plaza_again()
    {
        var net = HighwayTraffic.Network;
        foreach (var lane in net.lanes)
        {
            Assert.Single(lane.next);
            var next = net.lanes[lane.next[0]];
            // Each piece starts where the one before it ends.
            Assert.True(Vector2.Distance(lane.points[^1], next.points[0]) < 0.05f, $"lane {lane.index} ends {Vector2.Distance(lane.points[^1], next.points[0]):0.00} m from the next");
        }
        // From any lane, following the lanes comes to a plaza lane (the slowest) within one lap.
        foreach (var lane in net.lanes)
        {
            var at = lane;
            float driven = 0;
            while (at.speedLimit > HighwayTraffic.PlazaSpeed + 0.01f && driven < L.Length + 1)
            {
                driven += at.length;
                at = net.lanes[at.next[0]];
            }
            Assert.True(driven <= L.Length + 1, $"lane {lane.index} never reaches the plaza");
        }
    }

    [Fact]
    public void Cars_pass_the_toll_plaza_in_its_traffic_lane_and_never_through_a_booth()
    {
        var h = new TestHost();
        Device.OverrideMemoryMb(8192);
        h.Load(HighwayPreview.Name);
        // The bus stands past the plaza on the outer carriageway's shoulder, looking on down the road.
        var bus = h.Find("/Bus");
        var body = bus.Get<PhysicsBody>()!;
        var at = L.PoseAt(TollS + 150f, Edge - 1.5f, 1);
        body.kinematic = true;
        body.position = at.Position + new Vector3(0, 0.05f, 0);
        body.rotation = MathUtil.Euler(0, at.Heading, 0);
        var manager = h.Find("/Traffic/TrafficManager").Get<TrafficManager>()!;
        var last = new Dictionary<TrafficCar, float>();
        var crossings = new List<float>();
        for (int f = 0; f < 60 * 90; f++)
        {
            h.Step();
            foreach (var c in manager.cars)
            {
                if (!c.Active) { last.Remove(c); continue; }
                var (s, right) = L.Locate(new Vector3(c.position.X, 0, c.position.Y));
                float past = Diff(s, TollS) * MathF.Sign(right);
                // A car crossing the booth line, either way: where across the road it does so.
                if (last.TryGetValue(c, out var before) && before < 0 && past >= 0) crossings.Add(MathF.Abs(right));
                last[c] = past;
            }
        }
        Assert.True(manager.ActiveCars > 0, "cars drive round the bus");
        Assert.True(crossings.Count >= 2, $"cars came through the plaza ({crossings.Count})");
        Assert.All(crossings, off => Assert.InRange(off, HighwayTraffic.PlazaLane - 0.5f, HighwayTraffic.PlazaLane + 0.5f));
        Assert.Empty(h.Log.Errors);
    }

    [Theory]
    [InlineData(4000, false)]
    [InlineData(4001, true)]
    public void Traffic_runs_only_where_the_memory_allows(int mb, bool traffic)
    {
        var h = new TestHost();
        Device.OverrideMemoryMb(mb);
        h.Load(HighwayPreview.Name);
        h.Seconds(3);
        Assert.Equal(traffic, h.Find("/Traffic/TrafficManager").active);
        Assert.Equal(traffic, h.Find("/Traffic/TrafficSpawner").active);
    }
}
