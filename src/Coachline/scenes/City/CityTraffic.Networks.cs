using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>The traffic's lane network and the walkers' pavements and crossings, drawn from the street grid.</summary>
public static partial class CityTraffic
{
    // ---- lanes ------------------------------------------------------------------------------------

    static TrafficNetwork BuildNetwork()
    {
        var net = new TrafficNetwork();
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                net.AddJunction(F(Junction(i, j)), LaneEnd, Signalised(i, j));

        var byStreet = new Dictionary<Seg, TrafficLane>();
        foreach (var s in Streets())
        {
            var a = F(s.A + s.Dir * LaneEnd + s.Right * Lane);
            var b = F(s.B - s.Dir * LaneEnd + s.Right * Lane);
            byStreet[s] = net.AddStreetLane([a, b], TrafficManager.StreetSpeed, JunctionIndex(s.I1, s.J1), StopLine - LaneEnd);
        }
        foreach (var (s, lane) in byStreet) lane.opposite = byStreet[new Seg(s.I1, s.J1, s.I0, s.J0)].index;

        foreach (var (into, lane) in byStreet)
            foreach (var (outOf, next) in byStreet)
            {
                if (outOf.I0 != into.I1 || outOf.J0 != into.J1 || (outOf.I1 == into.I0 && outOf.J1 == into.J0)) continue;
                var (pts, speed) = Through(into, outOf);
                net.AddConnector(lane, next, pts, speed);
            }
        net.Finish();
        return net;
    }

    static IEnumerable<Seg> Streets()
    {
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int i1 = i + di, j1 = j + dj;
                    if (i1 is >= 0 and < Lines && j1 is >= 0 and < Lines) yield return new Seg(i, j, i1, j1);
                }
    }

    /// <summary>The way through a junction from one street to the next: straight, or round the lane's arc of a turn.</summary>
    static (List<Vector2> pts, float speed) Through(Seg a, Seg b)
    {
        var c = a.B;
        var start = c - a.Dir * LaneEnd + a.Right * Lane;
        var end = c + b.Dir * LaneEnd + b.Right * Lane;
        float dot = Vector3.Dot(a.Dir, b.Dir);
        if (dot > 0.5f) return ([F(start), F(end)], TrafficManager.StraightSpeed);
        bool right = Vector3.Dot(b.Dir, a.Right) > 0;
        float r = right ? CityLevels.RightTurnRadius : CityLevels.LeftTurnRadius;
        int sign = right ? 1 : -1;
        var p = c + a.Right * Lane + b.Right * Lane;
        var t1 = p - a.Dir * r;
        var centre = t1 + a.Right * (sign * r);
        var pts = new List<Vector2> { F(start) };
        const int steps = 9;
        for (int k = 0; k <= steps; k++)
        {
            float phi = MathF.PI / 2 * k / steps;
            pts.Add(F(centre + (-sign * MathF.Cos(phi)) * r * a.Right + MathF.Sin(phi) * r * a.Dir));
        }
        pts.Add(F(end));
        return (pts, TrafficManager.TurnSpeed);
    }

    // ---- pavements ----------------------------------------------------------------------------------

    /// <summary>A stretch of pavement kept clear: a point on the street's kerb side and half its length along the street.</summary>
    readonly record struct Clear(Vector2 at, float half);

    static WalkNetwork BuildWalks(IReadOnlyList<CityLevel> levels)
    {
        var w = new WalkNetwork();
        var clear = new List<Clear>();
        foreach (var lv in levels)
        {
            clear.Add(new Clear(F(lv.Bay.Position + lv.Bay.Right * (WalkLine - CityLevels.BayOffset)), StopClear));
            clear.Add(new Clear(F(lv.Drop.Position + lv.Drop.Right * (WalkLine - CityLevels.DropOffset)), DropClear));
        }
        var nodes = new Dictionary<(int, int), int>();
        int Node(Vector2 p)
        {
            var key = ((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Y * 10));
            if (!nodes.TryGetValue(key, out int n)) nodes[key] = n = w.AddNode(p);
            return n;
        }

        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                float x0 = Line(bx), x1 = Line(bx + 1), z0 = Line(bz), z1 = Line(bz + 1);
                float xa = x0 + WalkLine, xb = x1 - WalkLine, za = z0 + WalkLine, zb = z1 - WalkLine;
                // Corners of the block's loop: each at a crossing, two per block corner.
                var sw1 = new Vector2(x0 + Crossing, za); var sw2 = new Vector2(xa, z0 + Crossing);
                var se1 = new Vector2(x1 - Crossing, za); var se2 = new Vector2(xb, z0 + Crossing);
                var ne1 = new Vector2(x1 - Crossing, zb); var ne2 = new Vector2(xb, z1 - Crossing);
                var nw1 = new Vector2(x0 + Crossing, zb); var nw2 = new Vector2(xa, z1 - Crossing);
                Side(w, Node(sw1), Node(se1), clear);
                Side(w, Node(se2), Node(ne2), clear);
                Side(w, Node(ne1), Node(nw1), clear);
                Side(w, Node(nw2), Node(sw2), clear);
                w.AddEdge(Node(sw1), Node(sw2));
                w.AddEdge(Node(se1), Node(se2));
                w.AddEdge(Node(ne1), Node(ne2));
                w.AddEdge(Node(nw1), Node(nw2));
            }

        // Crossings: over each street next to each junction, where both sides have a block. Not at the
        // lights: there every leg's crossing is driven over in some phase, and the crowd would hold up the traffic.
        float kerb = (WalkLine - RoadHalf) / (2 * WalkLine);
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
            {
                if (Signalised(i, j)) continue;
                var c = F(Junction(i, j));
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    // The crossing over the street leaving the junction in (dx, dz).
                    var along = new Vector2(dx, dz);
                    var across = new Vector2(-dz, dx);
                    var p = c + along * Crossing;
                    if (!nodes.TryGetValue(Key(p + across * WalkLine), out int a) || !nodes.TryGetValue(Key(p - across * WalkLine), out int b)) continue;
                    var e = w.AddEdge(a, b);
                    e.crossing = true;
                    e.kerb = kerb;
                }
            }
        return w;

        static (int, int) Key(Vector2 p) => ((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Y * 10));
    }

    /// <summary>A side of a block's pavement, broken where a stop or a drop-off keeps it clear (each piece then ends where walkers turn back).</summary>
    static void Side(WalkNetwork w, int from, int to, List<Clear> clear)
    {
        var a = w.nodes[from];
        var b = w.nodes[to];
        float len = Vector2.Distance(a, b);
        var dir = (b - a) / len;
        var gaps = new List<(float, float)>();
        foreach (var c in clear)
        {
            var rel = c.at - a;
            float t = Vector2.Dot(rel, dir), off = MathF.Abs(dir.X * rel.Y - dir.Y * rel.X);
            if (off < 4f && t > -c.half && t < len + c.half) gaps.Add((MathF.Max(0, t - c.half), MathF.Min(len, t + c.half)));
        }
        gaps.Sort();
        int at = from;
        float pos = 0;
        foreach (var (g0, g1) in gaps)
        {
            if (g0 > pos + 2f) w.AddEdge(at, w.AddNode(a + dir * (g0 - 0.5f)));
            pos = MathF.Max(pos, g1);
            at = w.AddNode(a + dir * MathF.Min(len, pos + 0.5f));
        }
        if (pos < len - 2f) w.AddEdge(at, to);
    }
}
