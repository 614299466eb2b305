using System.Numerics;
using Coachline.Scenes.City;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's centre line: a closed loop of about 4 km, driven anticlockwise (seen from above) on
/// the outer carriageway and clockwise on the inner one. A long straight south side with a gentle
/// S-bend, a wide bend (radius 260 m) at each end, and the north side the same way back. The line is
/// sampled every half metre; a distance along it (<c>s</c>) wraps round the loop.
/// </summary>
public sealed class HighwayLine
{
    /// <summary>One piece of the line: a length and the turn over it (degrees, negative to the left; 0 for a straight).</summary>
    public readonly record struct Piece(float Length, float TurnDeg);

    public const float BendRadius = 260f, SBendRadius = 900f, SBendDeg = 10f;
    static float ArcLength(float deg, float r) => MathF.Abs(deg) * MathF.PI / 180f * r;

    public static readonly Piece[] Pieces =
    [
        new(500, 0),
        new(ArcLength(SBendDeg, SBendRadius), -SBendDeg), new(ArcLength(SBendDeg, SBendRadius), SBendDeg),
        new(400, 0),
        new(ArcLength(180, BendRadius), -180),
        new(400, 0),
        new(ArcLength(SBendDeg, SBendRadius), -SBendDeg), new(ArcLength(SBendDeg, SBendRadius), SBendDeg),
        new(500, 0),
        new(ArcLength(180, BendRadius), -180),
    ];

    /// <summary>Where the line starts (s = 0): the west end of the south side, heading east.</summary>
    public static readonly Vector3 Origin = new(-606f, 0, -274f);
    public const float StartHeading = 90f;
    const float Step = 0.5f;

    /// <summary>The loop, made once: it is only numbers.</summary>
    public static readonly HighwayLine Loop = new(Pieces, Origin, StartHeading);

    readonly Vector2[] _p;
    readonly float[] _h, _s;
    public float Length { get; }
    /// <summary>How far the sampled end misses the start (a closed loop misses by almost nothing).</summary>
    public float ClosureError { get; }

    public HighwayLine(Piece[] pieces, Vector3 origin, float heading)
    {
        var pts = new List<Vector2> { new(origin.X, origin.Z) };
        var hs = new List<float> { heading };
        var ss = new List<float> { 0 };
        float h = heading, total = 0;
        var p = new Vector2(origin.X, origin.Z);
        for (int k = 0; k < pieces.Length; k++)
        {
            var piece = pieces[k];
            int n = Math.Max(1, (int)MathF.Round(piece.Length / Step));
            float ds = piece.Length / n, dh = piece.TurnDeg / n;
            for (int i = 0; i < n; i++)
            {
                // The chord of a step of constant curvature points along the step's middle heading.
                float mid = (h + dh / 2) * MathF.PI / 180f;
                float chord = MathF.Abs(dh) < 1e-6f ? ds : 2 * ds / (MathF.Abs(dh) * MathF.PI / 180f) * MathF.Sin(MathF.Abs(dh) * MathF.PI / 360f);
                p += new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * chord;
                h += dh;
                pts.Add(p);
                hs.Add(h);
                ss.Add(total + ds * (i + 1));
            }
            total += piece.Length;
        }
        Length = total;
        ClosureError = Vector2.Distance(pts[^1], pts[0]);
        _p = pts.ToArray();
        _h = hs.ToArray();
        _s = ss.ToArray();
    }

    /// <summary><paramref name="s"/> brought into 0..Length.</summary>
    public float Wrap(float s) { s %= Length; return s < 0 ? s + Length : s; }

    (int i, float f) Index(float s)
    {
        s = Wrap(s);
        int i = Array.BinarySearch(_s, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _p.Length - 2);
        return (i, Math.Clamp((s - _s[i]) / (_s[i + 1] - _s[i]), 0, 1));
    }

    /// <summary>Heading (degrees, 0 = north, 90 = east) of the line's direction at <paramref name="s"/>.</summary>
    public float Heading(float s)
    {
        var (i, f) = Index(s);
        return _h[i] + (_h[i + 1] - _h[i]) * f;
    }

    public Vector3 Forward(float s)
    {
        float h = Heading(s) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
    }

    public Vector3 Right(float s) => CityGrid.RightOf(Forward(s));

    /// <summary>The point at <paramref name="s"/>, <paramref name="right"/> metres right of the line (of its own direction), at height <paramref name="up"/>.</summary>
    public Vector3 At(float s, float right, float up = 0)
    {
        var (i, f) = Index(s);
        var c = Vector2.Lerp(_p[i], _p[i + 1], f);
        return new Vector3(c.X, up, c.Y) + Right(s) * right;
    }

    /// <summary>
    /// A pose on a carriageway: <paramref name="dir"/> +1 travels with the line (the outer carriageway),
    /// −1 against it (the inner one); <paramref name="right"/> is measured to the right of travel.
    /// </summary>
    public Pose PoseAt(float s, float right, int dir)
    {
        var at = At(s, dir * right);
        float h = Heading(s) + (dir < 0 ? 180f : 0f);
        return new Pose(at, Normalise(h));
    }

    static float Normalise(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    /// <summary>The turn rate at <paramref name="s"/>, degrees per metre (0 on a straight).</summary>
    public float TurnRate(float s)
    {
        float a = Heading(s - 1f), b = Heading(s + 1f);
        float d = b - a;
        // Across the start of the loop the heading jumps by a whole turn.
        if (d > 180) d -= 360; else if (d < -180) d += 360;
        return d / 2f;
    }

    /// <summary>True when the line runs straight (or nearly: the S-bends count) from <paramref name="s0"/> to <paramref name="s1"/>.</summary>
    public bool IsGentle(float s0, float s1, float maxDegPerMetre = 0.07f)
    {
        for (float s = s0; s <= s1; s += 2f)
            if (MathF.Abs(TurnRate(s)) > maxDegPerMetre) return false;
        return true;
    }

    /// <summary>Signed distance along the line from <paramref name="from"/> to <paramref name="to"/> in the direction <paramref name="dir"/>, in 0..Length.</summary>
    public float Travel(float from, float to, int dir) => Wrap(dir > 0 ? to - from : from - to);

    /// <summary>The distance along the line and the offset to its right of a point near the line (searching all of it).</summary>
    public (float s, float right) Locate(Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _p.Length; i += 4)
        {
            float d = Vector2.DistanceSquared(_p[i], q);
            if (d < bestD) { bestD = d; best = i; }
        }
        for (int i = Math.Max(0, best - 4); i <= Math.Min(_p.Length - 1, best + 4); i++)
        {
            float d = Vector2.DistanceSquared(_p[i], q);
            if (d < bestD) { bestD = d; best = i; }
        }
        float s = _s[best];
        var off = p - At(s, 0);
        return (s + Vector3.Dot(off, Forward(s)), Vector3.Dot(off, Right(s)));
    }
}
