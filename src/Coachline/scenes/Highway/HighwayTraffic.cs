using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's traffic: cars in both lanes of both carriageways. The highway has no junctions, so
/// its lanes are free-running pieces (each flows into the next with nobody to ask) of at most 300 m,
/// which keeps the strip of road a car looks along short. Before the toll plaza both lanes of a
/// carriageway run into the plaza's traffic lane, beside the booths (cars carry a tag, not a wallet),
/// and after it the cars carry on in the slow lane. The network is the same for every load and is
/// made once per process.
/// </summary>
public static class HighwayTraffic
{
    public const int CarPool = 24;
    /// <summary>Lane speeds (m/s): about 80 and 95 km/h, and 45 km/h past the plaza.</summary>
    public const float SlowSpeed = 22f, FastSpeed = 26.5f, PlazaSpeed = 12.5f;
    /// <summary>Where the plaza's traffic lane lies (right of travel), and where the lanes run into it and out of it, from the plaza.</summary>
    public const float PlazaLane = TollPlazaKit.TrafficLane, MergeFrom = 260f, MergeTo = 140f, PlazaIn = 70f, PlazaOut = 25f, PlazaEnd = 60f;
    const float MaxPiece = 300f;

    static readonly Lazy<TrafficNetwork> _network = new(BuildNetwork);
    public static TrafficNetwork Network => _network.Value;

    static HighwayLine Line => HighwayLine.Loop;

    static TrafficNetwork BuildNetwork()
    {
        var net = new TrafficNetwork();
        foreach (int dir in new[] { 1, -1 }) Carriageway(net, dir);
        return net;
    }

    /// <summary>A lane that flows into the next without a junction, and that the spawner may put cars on.</summary>
    static TrafficLane Free(TrafficNetwork net, IReadOnlyList<Vector2> pts, float speed)
    {
        var l = new TrafficLane(pts) { index = net.lanes.Count, speedLimit = speed, isConnector = true };
        net.lanes.Add(l);
        net.streetLanes.Add(l.index);
        return l;
    }

    static void Link(TrafficLane a, TrafficLane b) => a.next.Add(b.index);

    /// <summary>Points along the carriageway <paramref name="dir"/> from travel distance <paramref name="t0"/> to <paramref name="t1"/> after the plaza's end, at the offset given.</summary>
    static List<Vector2> Along(int dir, float t0, float t1, Func<float, float> offset)
    {
        var pts = new List<Vector2>();
        float from = TollS + dir * PlazaEnd;
        float t = t0;
        while (true)
        {
            var p = Line.PoseAt(from + dir * t, offset(t), dir).Position;
            pts.Add(new Vector2(p.X, p.Z));
            if (t >= t1) break;
            // Dense on bends and lane changes, sparse on the straights.
            float s = from + dir * t;
            bool bend = MathF.Abs(Line.TurnRate(s)) > 0.01f || MathF.Abs(offset(t + 6f) - offset(t)) > 0.01f || MathF.Abs(offset(t) - offset(t - 6f)) > 0.01f;
            t = MathF.Min(t1, t + (bend ? 6f : 50f));
        }
        return pts;
    }

    static void Carriageway(TrafficNetwork net, int dir)
    {
        // Travel distance from the end of the plaza's traffic lane round to where the lanes start to merge for the next pass.
        float loop = Line.Length;
        float runEnd = loop - PlazaEnd - MergeFrom;
        int pieces = (int)MathF.Ceiling(runEnd / MaxPiece);
        TrafficLane? firstSlow = null, lastSlow = null, lastFast = null;
        for (int k = 0; k < pieces; k++)
        {
            float a = runEnd * k / pieces, b = runEnd * (k + 1) / pieces;
            var slow = Free(net, Along(dir, a, b, _ => SlowLane), SlowSpeed);
            var fast = Free(net, Along(dir, a, b, _ => FastLane), FastSpeed);
            if (lastSlow != null) { Link(lastSlow, slow); Link(lastFast!, fast); }
            firstSlow ??= slow;
            (lastSlow, lastFast) = (slow, fast);
        }
        // Both lanes into the slow lane's line, then out to the plaza's traffic lane beside the booths.
        float m0 = runEnd, m1 = loop - PlazaEnd - MergeTo;
        var slowIn = Free(net, Along(dir, m0, m1, _ => SlowLane), SlowSpeed);
        var fastIn = Free(net, Along(dir, m0, m1, t => FastLane + (SlowLane - FastLane) * Smooth((t - m0) / (m1 - m0))), FastSpeed);
        Link(lastSlow!, slowIn);
        Link(lastFast!, fastIn);
        float p0 = loop - PlazaEnd;
        float PlazaOffset(float t)
        {
            float d = t - p0; // metres past the booth line
            if (d < -PlazaIn) return SlowLane + (PlazaLane - SlowLane) * Smooth((d + MergeTo) / (MergeTo - PlazaIn));
            if (d < PlazaOut) return PlazaLane;
            return PlazaLane + (SlowLane - PlazaLane) * Smooth((d - PlazaOut) / (PlazaEnd - PlazaOut));
        }
        var plaza = Free(net, Along(dir, m1, loop, PlazaOffset), PlazaSpeed);
        Link(slowIn, plaza);
        Link(fastIn, plaza);
        Link(plaza, firstSlow!);
    }

    public static (TrafficManager manager, TrafficSpawner spawner) Build(SceneObject root, IEnumerable<Vector3> keepClear, SceneObject[] covers)
    {
        var managerGo = new SceneObject("TrafficManager", root);
        var m = managerGo.Add<TrafficManager>();
        m.network = Network;
        m.walks = new WalkNetwork();
        m.cars = CarModels.Pool(managerGo, CarPool, k => 5 * k + 2);

        var spawnerGo = new SceneObject("TrafficSpawner", root);
        var sp = spawnerGo.Add<TrafficSpawner>();
        sp.manager = m;
        sp.carCap = CarPool;
        sp.walkerCap = 0;
        sp.covers = covers;
        // On a highway cars close in fast from behind: none is put within sight ahead, nor just behind.
        sp.carNear = 90f;
        sp.busClear = 70f;
        sp.aheadClear = 200f;
        foreach (var p in keepClear) sp.keepClear.Add((new Vector2(p.X, p.Z), 30f));
        var plaza = Line.At(TollS, 0);
        sp.keepClear.Add((new Vector2(plaza.X, plaza.Z), 60f));
        var lowEnd = root.Add<trafficLowEnd>();
        lowEnd.tsSpawner = spawnerGo;
        lowEnd.manager = managerGo;
        return (m, sp);
    }
}
