using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>
/// Geometry that follows the highway's line: flat bands between two offsets (asphalt, verges,
/// paint), walls standing at an offset (barriers), and the solid boxes that stand in for a curved
/// barrier in the physics, a straight box every few metres.
/// </summary>
public static class LineMeshes
{
    /// <summary>
    /// A flat band from <paramref name="s0"/> to <paramref name="s1"/> between the offsets <paramref name="from"/>
    /// and <paramref name="to"/> (right of the line; <paramref name="from"/> the lesser), at height <paramref name="y"/>.
    /// </summary>
    public static void Band(MeshKit kit, HighwayLine line, float s0, float s1, Func<float, float> from, Func<float, float> to, float y, Color col, float uvPerMetre = 0, float step = 4f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
        for (int i = 0; i < n; i++)
        {
            float a = s0 + (s1 - s0) * i / n, b = s0 + (s1 - s0) * (i + 1) / n;
            float fa = from(a), ta = to(a), fb = from(b), tb = to(b);
            if (ta - fa < 0.01f && tb - fb < 0.01f) continue;
            var la = line.At(a, fa, y); var ra = line.At(a, ta, y);
            var lb = line.At(b, fb, y); var rb = line.At(b, tb, y);
            Vector2 U(float off, float s) => uvPerMetre > 0 ? new Vector2(off * uvPerMetre, s * uvPerMetre) : Vector2.Zero;
            kit.Quad(la, ra, rb, lb, col, U(fa, a), U(ta, a), U(tb, b), U(fb, b));
        }
    }

    public static void Band(MeshKit kit, HighwayLine line, float s0, float s1, float from, float to, float y, Color col, float uvPerMetre = 0, float step = 4f) =>
        Band(kit, line, s0, s1, _ => from, _ => to, y, col, uvPerMetre, step);

    /// <summary>Dashes of paint along an offset: <paramref name="dash"/> metres of every <paramref name="every"/>.</summary>
    public static void Dashes(MeshKit kit, HighwayLine line, float s0, float s1, float at, float width, float dash, float every, float y, Color col)
    {
        float first = MathF.Ceiling(s0 / every) * every;
        for (float s = first; s + dash <= s1; s += every)
            Band(kit, line, s, s + dash, at - width / 2, at + width / 2, y, col, 0, dash);
    }

    /// <summary>
    /// A wall along an offset from height <paramref name="y0"/> to <paramref name="y1"/>, <paramref name="thick"/> thick,
    /// with both faces and its top (a barrier's beam, a concrete barrier, a hedge).
    /// </summary>
    public static void Wall(MeshKit kit, HighwayLine line, float s0, float s1, float at, float thick, float y0, float y1, Color col, float step = 4f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
        float l = at - thick / 2, r = at + thick / 2;
        for (int i = 0; i < n; i++)
        {
            float a = s0 + (s1 - s0) * i / n, b = s0 + (s1 - s0) * (i + 1) / n;
            // The face towards the right of the line, the one towards its left, and the top.
            kit.Quad(line.At(a, r, y0), line.At(b, r, y0), line.At(b, r, y1), line.At(a, r, y1), col);
            kit.Quad(line.At(b, l, y0), line.At(a, l, y0), line.At(a, l, y1), line.At(b, l, y1), col);
            kit.Quad(line.At(a, l, y1), line.At(a, r, y1), line.At(b, r, y1), line.At(b, l, y1), col * 1.08f);
        }
        // The two ends.
        kit.Quad(line.At(s0, l, y0), line.At(s0, r, y0), line.At(s0, r, y1), line.At(s0, l, y1), col * 0.9f);
        kit.Quad(line.At(s1, r, y0), line.At(s1, l, y0), line.At(s1, l, y1), line.At(s1, r, y1), col * 0.9f);
    }

    /// <summary>Solid boxes standing for a wall along an offset: one straight box every <paramref name="piece"/> metres, turned to the line.</summary>
    public static void Solids(SceneObject parent, string name, HighwayLine line, float s0, float s1, float at, float thick, float height, float piece = 20f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / piece));
        for (int i = 0; i < n; i++)
        {
            float a = s0 + (s1 - s0) * i / n, b = s0 + (s1 - s0) * (i + 1) / n;
            var pa = line.At(a, at); var pb = line.At(b, at);
            var d = pb - pa;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // A little longer than the chord, so that the pieces overlap at their joints on a bend.
            SceneKit.Solid(parent, name, (pa + pb) / 2 + new Vector3(0, height / 2, 0), new Vector3(thick, height, d.Length() + 0.4f), yaw);
        }
    }

    /// <summary>The stretches of <paramref name="s0"/>..<paramref name="s1"/> outside the gaps (each gap a range along the line).</summary>
    public static IEnumerable<(float a, float b)> Outside(float s0, float s1, IEnumerable<(float a, float b)> gaps)
    {
        var cuts = gaps.Where(g => g.b > s0 && g.a < s1).OrderBy(g => g.a).ToList();
        float at = s0;
        foreach (var (a, b) in cuts)
        {
            if (a > at) yield return (at, a);
            at = MathF.Max(at, b);
        }
        if (at < s1) yield return (at, s1);
    }
}
