using System.Numerics;

namespace Coachline;

/// <summary>
/// One lane of the traffic network, driven in the direction of its points: a street lane between two
/// junctions, or a connector that takes a lane through a junction (straight on, or a turn). Heights
/// are ignored; the lane lies on the ground.
/// </summary>
public sealed class TrafficLane
{
    public int index;
    public Vector2[] points = [];
    public float[] cum = [];
    public float length;
    /// <summary>The speed the lane is driven at, in m/s (turns are slower).</summary>
    public float speedLimit;
    public bool isConnector;
    /// <summary>For a street lane, the junction it leads into (-1: none); for a connector, the junction it crosses.</summary>
    public int junction = -1;
    /// <summary>What may follow this lane: for a street lane the connectors through its junction, for a connector its way out.</summary>
    public readonly List<int> next = new();
    /// <summary>The street lane of the other direction beside this one (-1: none); the way round a stopped obstacle.</summary>
    public int opposite = -1;
    /// <summary>On a street lane that ends at a junction: where vehicles wait before it (the stop line), along the lane.</summary>
    public float stopAt = float.PositiveInfinity;
    /// <summary>For a connector: the street lane it comes from.</summary>
    public int from = -1;

    public TrafficLane(IReadOnlyList<Vector2> pts)
    {
        points = pts.ToArray();
        cum = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cum[i] = cum[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        length = cum[^1];
    }

    int Segment(float s)
    {
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cum[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The point at arc length <paramref name="s"/>, on the lane's lines extended past both ends.</summary>
    public Vector2 PointAt(float s)
    {
        int i = s <= 0 ? 0 : s >= length ? points.Length - 2 : Segment(s);
        var d = points[i + 1] - points[i];
        float l = cum[i + 1] - cum[i];
        return points[i] + (l > 1e-6f ? d / l : Vector2.UnitY) * (s - cum[i]);
    }

    public Vector2 DirAt(float s)
    {
        int i = s <= 0 ? 0 : s >= length ? points.Length - 2 : Segment(s);
        var d = points[i + 1] - points[i];
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The arc length of the lane point nearest <paramref name="p"/> and the signed distance to its left.</summary>
    public (float s, float left) Project(Vector2 p)
    {
        float best = float.MaxValue, bs = 0, bl = 0;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            float l = cum[i + 1] - cum[i];
            if (l < 1e-6f) continue;
            d /= l;
            float t = Math.Clamp(Vector2.Dot(p - a, d), 0, l);
            var q = a + d * t;
            float dist = Vector2.DistanceSquared(p, q);
            if (dist < best)
            {
                best = dist; bs = cum[i] + t;
                bl = Vector2.Dot(p - q, Left(d));
            }
        }
        return (bs, bl);
    }

    /// <summary>The unit vector to the left of a direction of travel on the ground (a point's x is east, its y stands for north, z).</summary>
    public static Vector2 Left(Vector2 dir) => new(-dir.Y, dir.X);
}

/// <summary>A junction: its connectors, which of them cross or merge (and so take turns), and its signal if it has one.</summary>
public sealed class TrafficJunction
{
    public int index;
    public Vector2 centre;
    /// <summary>Half the side of the square the junction's connectors lie in.</summary>
    public float halfSize;
    public readonly List<int> connectors = new();
    /// <summary>Pairs of connectors (by lane index) that cross, meet or merge: only one of a pair is driven at a time.</summary>
    public readonly HashSet<(int, int)> conflicts = new();
    public bool signalised;

    /// <summary>For a conflicting pair (a, b): the arc length along a past which it no longer comes near b (a's length when they merge).</summary>
    public readonly Dictionary<(int, int), float> clearAfter = new();

    public bool Conflict(int a, int b) => a != b && conflicts.Contains(a < b ? (a, b) : (b, a));
}

/// <summary>
/// The lanes the traffic drives on and the junctions that join them, built once from a street plan by
/// the scene. Lanes keep to the right; a street lane ends where its junction's connectors begin.
/// </summary>
public sealed class TrafficNetwork
{
    public readonly List<TrafficLane> lanes = new();
    public readonly List<TrafficJunction> junctions = new();
    public readonly List<int> streetLanes = new();

    /// <summary>Clearance between the centre lines of two connectors below which they are driven in turn.</summary>
    public const float ConflictClearance = 3.2f;

    public TrafficJunction AddJunction(Vector2 centre, float halfSize, bool signalised)
    {
        var j = new TrafficJunction { index = junctions.Count, centre = centre, halfSize = halfSize, signalised = signalised };
        junctions.Add(j);
        return j;
    }

    public TrafficLane AddStreetLane(IReadOnlyList<Vector2> pts, float speed, int junction, float stopBeforeEnd)
    {
        var l = new TrafficLane(pts) { index = lanes.Count, speedLimit = speed, junction = junction };
        if (junction >= 0) l.stopAt = l.length - stopBeforeEnd;
        lanes.Add(l);
        streetLanes.Add(l.index);
        return l;
    }

    public TrafficLane AddConnector(TrafficLane from, TrafficLane to, IReadOnlyList<Vector2> pts, float speed)
    {
        var c = new TrafficLane(pts) { index = lanes.Count, speedLimit = speed, isConnector = true, junction = from.junction, from = from.index };
        c.next.Add(to.index);
        from.next.Add(c.index);
        lanes.Add(c);
        junctions[from.junction].connectors.Add(c.index);
        return c;
    }

    /// <summary>Works out which connectors of each junction cross or merge; call once every lane is in.</summary>
    public void Finish()
    {
        foreach (var j in junctions)
        {
            var cs = j.connectors;
            for (int a = 0; a < cs.Count; a++)
                for (int b = a + 1; b < cs.Count; b++)
                {
                    var la = lanes[cs[a]]; var lb = lanes[cs[b]];
                    // Two ways out of one lane are taken in the order the cars come: following, not crossing.
                    if (la.from == lb.from) continue;
                    bool merge = la.next[0] == lb.next[0];
                    float endA = merge ? la.length : LastNear(la, lb), endB = merge ? lb.length : LastNear(lb, la);
                    if (!merge && endA < 0) continue;
                    j.conflicts.Add(cs[a] < cs[b] ? (cs[a], cs[b]) : (cs[b], cs[a]));
                    j.clearAfter[(cs[a], cs[b])] = endA;
                    j.clearAfter[(cs[b], cs[a])] = endB;
                }
        }
    }

    /// <summary>The last arc length along <paramref name="a"/> that comes within the clearance of <paramref name="b"/>; -1 if none does.</summary>
    // Both lanes are sampled every 0.5 m; b's points are worked out once, and a is walked from its far
    // end back, so the first sample that comes near is the answer (the city's first load waits for this).
    static float LastNear(TrafficLane a, TrafficLane b)
    {
        int nb = Samples(b.length);
        Span<Vector2> near = nb <= 512 ? stackalloc Vector2[nb] : new Vector2[nb];
        for (int k = 0; k < nb; k++) near[k] = b.PointAt(MathF.Min(0.5f * k, b.length));
        const float r2 = ConflictClearance * ConflictClearance;
        for (int k = Samples(a.length) - 1; k >= 0; k--)
        {
            float s = MathF.Min(0.5f * k, a.length);
            var p = a.PointAt(s);
            foreach (var q in near)
                if (Vector2.DistanceSquared(p, q) < r2) return s;
        }
        return -1f;
    }

    /// <summary>How many samples 0, 0.5, 1 ... reach up to half a metre past <paramref name="length"/>.</summary>
    static int Samples(float length)
    {
        int n = 0;
        while (0.5f * n <= length + 0.5f) n++;
        return n;
    }

    /// <summary>The street lane whose line passes nearest <paramref name="p"/> and runs within 45° of <paramref name="dir"/>.</summary>
    public (TrafficLane lane, float s)? NearestStreetLane(Vector2 p, Vector2 dir, float within = 8f)
    {
        (TrafficLane, float)? best = null;
        float bestD = within;
        foreach (int i in streetLanes)
        {
            var l = lanes[i];
            var (s, left) = l.Project(p);
            if (MathF.Abs(left) >= bestD || s <= 0 || s >= l.length) continue;
            if (Vector2.Dot(l.DirAt(s), dir) < 0.7f) continue;
            bestD = MathF.Abs(left);
            best = (l, s);
        }
        return best;
    }
}
