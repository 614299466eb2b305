using System.Numerics;

namespace Coachline.Scenes.City;

/// <summary>A place and a heading on the ground.</summary>
public readonly record struct Pose(Vector3 Position, float Heading)
{
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0, MathF.Cos(Heading * MathF.PI / 180f));
    public Vector3 Right => CityGrid.RightOf(Forward);
    public Vector3 Local(float right, float up, float forward) => Position + Right * right + Vector3.UnitY * up + Forward * forward;
}

/// <summary>
/// One city job. The bus starts on the first street of <see cref="Path"/>, picks up at a stop on
/// street <see cref="StopSeg"/> and drops off on the last street; every leg keeps to the right-hand
/// lane. Streets are given by the junctions the route passes through.
/// </summary>
public sealed record CityLevel(int Index, (int i, int j)[] Path, float StartT, int StopSeg, float StopT, float DropT, int Passengers)
{
    public int Number => Index + 1;
    public int Streets => Path.Length - 1;
    /// <summary>The job starts on the west spur (beyond the grid's first column) and pays at its toll plaza.</summary>
    public bool ThroughTollPlaza => Path[0].i < 0;
    public Seg Street(int k) => new(Path[k].i, Path[k].j, Path[k + 1].i, Path[k + 1].j);

    public Pose Start => new(Street(0).At(StartT, CityGrid.Lane), Street(0).Heading);

    /// <summary>Centre of the stop's bay, facing the direction of travel.</summary>
    public Pose Bay => new(Street(StopSeg).At(StopT, CityLevels.BayOffset), Street(StopSeg).Heading);

    /// <summary>Centre of the drop-off zone, in the right-hand lane.</summary>
    public Pose Drop => new(Street(Streets - 1).At(DropT, CityLevels.DropOffset), Street(Streets - 1).Heading);

    /// <summary>Waypoints from the start to the bay centre, ending in the bay.</summary>
    public IReadOnlyList<Vector3> ToStop => CityLevels.Route(this, 0, StartT, StopSeg, StopT, arriveInBay: true, leaveBay: false);

    /// <summary>Waypoints from the bay back into the lane and on to the drop-off zone's centre.</summary>
    public IReadOnlyList<Vector3> ToDrop => CityLevels.Route(this, StopSeg, StopT, Streets - 1, DropT, arriveInBay: false, leaveBay: true);

    public float ToStopLength => CityLevels.Length(ToStop);
    public float ToDropLength => CityLevels.Length(ToDrop);

    /// <summary>Where the coin pickups float: along both legs, away from turns, the stop and the drop-off.</summary>
    public IReadOnlyList<Vector3> Coins => CityLevels.CoinsAlong(ToStop, 30f, 28f).Concat(CityLevels.CoinsAlong(ToDrop, 34f, 30f)).ToList();

    /// <summary>The job as a driving scene lays out its content.</summary>
    public Shared.DrivingJob Job => new(Start, Bay, Drop, ToStop, ToDrop, Passengers, Coins);
}

/// <summary>The fifteen city jobs and the way their routes follow the streets.</summary>
public static class CityLevels
{
    /// <summary>Bay: 14 m along the kerb, 3.4 m deep, painted in the right-hand lane against the kerb.</summary>
    public const float BayLength = 14f, BayDepth = 3.4f;
    public const float BayOffset = CityGrid.RoadHalf - BayDepth / 2;
    public const float DropOffset = CityGrid.Lane;
    /// <summary>Radius of the lane's centre line through right and left turns.</summary>
    public const float RightTurnRadius = 11f, LeftTurnRadius = 12f;
    /// <summary>Distance over which a bus steers from its lane into the bay, or back out.</summary>
    public const float BayApproach = 34f, BayLeave = 26f;

    /// <summary>Where the jobs through the toll plaza start: on the west spur, between the coach-park gate and the booths.</summary>
    const float TollStartT = 0.03f;

    public static readonly IReadOnlyList<CityLevel> All =
    [
        new(0, [(3, 1), (3, 2), (4, 2)], 0.25f, 0, 0.72f, 0.55f, 1),
        new(1, [(1, 1), (2, 1), (2, 2), (2, 3)], 0.3f, 1, 0.5f, 0.5f, 2),
        new(2, [(4, 4), (4, 5), (3, 5), (2, 5)], 0.3f, 1, 0.5f, 0.6f, 3),
        new(3, [(5, 2), (5, 3), (5, 4), (6, 4)], 0.2f, 1, 0.5f, 0.5f, 2),
        new(4, [(0, 5), (1, 5), (1, 4), (1, 3)], 0.3f, 1, 0.5f, 0.6f, 4),
        new(5, [(2, 0), (3, 0), (4, 0), (4, 1)], 0.3f, 1, 0.5f, 0.5f, 3),
        new(6, [(6, 1), (6, 2), (5, 2), (5, 3)], 0.3f, 1, 0.5f, 0.5f, 5),
        new(7, [(3, 6), (3, 5), (3, 4), (2, 4)], 0.3f, 1, 0.45f, 0.5f, 4),
        // Levels 9, 12 and 15 start in the coach park on the west spur and pay at its toll plaza.
        new(8, [(-1, 3), (0, 3), (1, 3), (2, 3)], TollStartT, 1, 0.5f, 0.55f, 6),
        new(9, [(4, 3), (3, 3), (3, 4), (3, 5)], 0.3f, 1, 0.5f, 0.5f, 5),
        new(10, [(5, 5), (5, 6), (4, 6), (3, 6)], 0.3f, 1, 0.5f, 0.6f, 3),
        new(11, [(-1, 3), (0, 3), (0, 2), (1, 2)], TollStartT, 1, 0.5f, 0.5f, 6),
        new(12, [(2, 4), (2, 3), (3, 3), (4, 3)], 0.3f, 1, 0.5f, 0.55f, 4),
        new(13, [(6, 5), (6, 4), (6, 3), (5, 3)], 0.3f, 1, 0.5f, 0.5f, 5),
        new(14, [(-1, 3), (0, 3), (0, 4), (1, 4), (2, 4)], TollStartT, 1, 0.5f, 0.5f, 6),
    ];

    public static int Count => All.Count;

    enum Turn { Straight, Right, Left }

    static Turn TurnAt(Seg a, Seg b)
    {
        float cross = a.Dir.Z * b.Dir.X - a.Dir.X * b.Dir.Z; // > 0: b points to the right of a
        float dot = Vector3.Dot(a.Dir, b.Dir);
        if (dot > 0.5f) return Turn.Straight;
        if (dot < -0.5f) throw new InvalidOperationException("routes do not turn back at a junction");
        return cross > 0 ? Turn.Right : Turn.Left;
    }

    /// <summary>The tangent points and centre of the lane's arc through the junction between two streets.</summary>
    static (Vector3 t1, Vector3 t2, Vector3 centre, float radius, int sign) Arc(Seg a, Seg b, Turn turn)
    {
        var c = a.B;
        var p = c + a.Right * CityGrid.Lane + b.Right * CityGrid.Lane;
        float r = turn == Turn.Right ? RightTurnRadius : LeftTurnRadius;
        int sign = turn == Turn.Right ? 1 : -1;
        var t1 = p - a.Dir * r;
        var t2 = p + b.Dir * r;
        return (t1, t2, t1 + a.Right * (sign * r), r, sign);
    }

    static float Smooth(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }

    /// <summary>
    /// The lane's centre line from (<paramref name="seg0"/>, <paramref name="t0"/>) to
    /// (<paramref name="seg1"/>, <paramref name="t1"/>): straights sampled every few metres, arcs through turns.
    /// </summary>
    internal static List<Vector3> Route(CityLevel lv, int seg0, float t0, int seg1, float t1, bool arriveInBay, bool leaveBay)
    {
        var pts = new List<Vector3>();
        const float step = 8f;
        float sStop = t1 * CityGrid.Pitch, sFrom = t0 * CityGrid.Pitch;
        for (int k = seg0; k <= seg1; k++)
        {
            var s = lv.Street(k);
            float sBegin = k == seg0 ? sFrom : 0f, sEnd = k == seg1 ? sStop : CityGrid.Pitch;
            if (k > seg0)
            {
                var turn = TurnAt(lv.Street(k - 1), s);
                if (turn != Turn.Straight) sBegin = Vector3.Dot(Arc(lv.Street(k - 1), s, turn).t2 - s.A, s.Dir);
            }
            Turn next = Turn.Straight;
            if (k < seg1)
            {
                next = TurnAt(s, lv.Street(k + 1));
                if (next != Turn.Straight) sEnd = Vector3.Dot(Arc(s, lv.Street(k + 1), next).t1 - s.A, s.Dir);
            }
            // Straight part, with the lateral move into or out of the bay.
            float Offset(float d)
            {
                float off = CityGrid.Lane;
                if (arriveInBay && k == seg1) off += (BayOffset - CityGrid.Lane) * Smooth((d - (sStop - BayApproach)) / (BayApproach - 10f));
                if (leaveBay && k == seg0) off += (BayOffset - CityGrid.Lane) * (1 - Smooth((d - sFrom) / BayLeave));
                return off;
            }
            int n = Math.Max(1, (int)MathF.Ceiling((sEnd - sBegin) / step));
            for (int i = 0; i <= n; i++)
            {
                float d = sBegin + (sEnd - sBegin) * i / n;
                if (i == 0 && pts.Count > 0) continue; // the arc's last point already stands here
                pts.Add(s.A + s.Dir * d + s.Right * Offset(d));
            }
            if (k < seg1 && next != Turn.Straight)
            {
                var (_, _, centre, r, sign) = Arc(s, lv.Street(k + 1), next);
                const int arcSteps = 9;
                for (int i = 1; i <= arcSteps; i++)
                {
                    float phi = MathF.PI / 2 * i / arcSteps;
                    pts.Add(centre + (-sign * MathF.Cos(phi)) * r * s.Right + MathF.Sin(phi) * r * s.Dir);
                }
            }
        }
        return pts;
    }

    public static float Length(IReadOnlyList<Vector3> pts) => Shared.DrivingJob.PathLength(pts);

    /// <summary>Points every <paramref name="spacing"/> metres along a polyline, keeping <paramref name="margin"/> metres clear of both ends and away from turns.</summary>
    internal static IEnumerable<Vector3> CoinsAlong(IReadOnlyList<Vector3> pts, float spacing, float margin)
    {
        float total = Length(pts);
        for (float at = margin; at <= total - margin; at += spacing)
        {
            var p = PointAt(pts, at, out var dir);
            var ahead = PointAt(pts, Math.Min(total, at + 10), out var dir2);
            if (Vector3.Dot(dir, dir2) < 0.98f) continue; // on or near a bend
            if (NearJunction(p, 20f)) continue;
            yield return p + new Vector3(0, 1.3f, 0);
        }
    }

    static bool NearJunction(Vector3 p, float r)
    {
        float fx = (p.X - CityGrid.Origin) / CityGrid.Pitch, fz = (p.Z - CityGrid.Origin) / CityGrid.Pitch;
        var j = CityGrid.Junction((int)MathF.Round(fx), (int)MathF.Round(fz));
        return MathF.Abs(p.X - j.X) < r && MathF.Abs(p.Z - j.Z) < r;
    }

    public static Vector3 PointAt(IReadOnlyList<Vector3> pts, float at, out Vector3 dir)
    {
        for (int i = 1; i < pts.Count; i++)
        {
            float l = Vector3.Distance(pts[i - 1], pts[i]);
            if (at <= l || i == pts.Count - 1)
            {
                dir = l > 1e-5f ? (pts[i] - pts[i - 1]) / l : Vector3.UnitZ;
                return pts[i - 1] + dir * Math.Min(at, l);
            }
            at -= l;
        }
        dir = Vector3.UnitZ;
        return pts.Count > 0 ? pts[^1] : Vector3.Zero;
    }
}
