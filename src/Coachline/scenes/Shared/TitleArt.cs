using System.Numerics;
using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The game's title, painted in code: "COACHLINE" in slanted amber strokes with a dark outline and
/// a shadow, over a strip of road with its centre line. Made once per process.
/// </summary>
public static class TitleArt
{
    public const int Width = 1024, Height = 256;

    static readonly Lazy<Texture> _title = new(Paint);
    public static Texture Title => _title.Value;

    /// <summary>Letter strokes in a box one unit high (y up): polylines, ellipse arcs for the round letters.</summary>
    sealed record Glyph(float width, Vector2[][] lines, (Vector2 centre, Vector2 radius, float from, float to)[] arcs);

    static Vector2 P(float x, float y) => new(x, y);

    static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['C'] = new(0.62f, [], [(P(0.31f, 0.5f), P(0.31f, 0.5f), 40f, 320f)]),
        ['O'] = new(0.66f, [], [(P(0.33f, 0.5f), P(0.33f, 0.5f), 0f, 360f)]),
        ['A'] = new(0.66f, [[P(0, 0), P(0.33f, 1), P(0.66f, 0)], [P(0.13f, 0.36f), P(0.53f, 0.36f)]], []),
        ['H'] = new(0.6f, [[P(0, 0), P(0, 1)], [P(0.6f, 0), P(0.6f, 1)], [P(0, 0.52f), P(0.6f, 0.52f)]], []),
        ['L'] = new(0.5f, [[P(0, 1), P(0, 0), P(0.5f, 0)]], []),
        ['I'] = new(0f, [[P(0, 0), P(0, 1)]], []),
        ['N'] = new(0.6f, [[P(0, 0), P(0, 1), P(0.6f, 0), P(0.6f, 1)]], []),
        ['E'] = new(0.5f, [[P(0.5f, 1), P(0, 1), P(0, 0), P(0.5f, 0)], [P(0, 0.52f), P(0.42f, 0.52f)]], []),
    };

    const float Stroke = 0.085f, Outline = 0.045f, Slant = 0.2f, Gap = 0.2f;
    const float LetterHeight = 138f, Top = 22f, Baseline = Top + LetterHeight;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture Paint()
    {
        var t = new Texture("title", Width, Height);
        const string word = "COACHLINE";

        // Segments of the whole word, in pixels, with the slant applied.
        var segs = new List<(Vector2 a, Vector2 b)>();
        float advance = 0;
        foreach (char ch in word) advance += Glyphs[ch].width + Stroke * 2 + Gap;
        advance -= Gap;
        // As tall as the letters may be, as long as the slanted word still fits the width.
        float scale = MathF.Min(LetterHeight, (Width - 40f) / (advance + Slant + Stroke * 2));
        float x0 = (Width - (advance + Slant) * scale) / 2 + Stroke * scale;
        float pen = 0;
        foreach (char ch in word)
        {
            var g = Glyphs[ch];
            Vector2 Px(Vector2 p) => new(x0 + (pen + p.X + p.Y * Slant) * scale, Baseline - p.Y * LetterHeight);
            foreach (var line in g.lines)
                for (int i = 1; i < line.Length; i++) segs.Add((Px(line[i - 1]), Px(line[i])));
            foreach (var (c, r, from, to) in g.arcs)
            {
                const int steps = 20;
                for (int i = 0; i < steps; i++)
                {
                    float a0 = (from + (to - from) * i / steps) * MathUtil.Deg2Rad, a1 = (from + (to - from) * (i + 1) / steps) * MathUtil.Deg2Rad;
                    segs.Add((Px(c + new Vector2(MathF.Cos(a0) * r.X, MathF.Sin(a0) * r.Y)), Px(c + new Vector2(MathF.Cos(a1) * r.X, MathF.Sin(a1) * r.Y))));
                }
            }
            pen += g.width + Stroke * 2 + Gap;
        }

        float fill = Stroke * scale, rim = (Stroke + Outline) * scale;
        float reach = rim + 1;
        // Distance to the nearest stroke, for every pixel a stroke can reach: each segment fills in its own box.
        var dist = new float[Width * Height];
        Array.Fill(dist, float.MaxValue);
        foreach (var (a, b) in segs) Stamp(dist, a, b, reach);
        const int shadowX = 7, shadowY = 8;
        var amberTop = Color.Hex(0xFFD75A);
        var amberLow = Color.Hex(0xF08A1C);
        var ink = Color.Hex(0x13202E);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float shadow = x >= shadowX && y >= shadowY ? dist[(y - shadowY) * Width + x - shadowX] : float.MaxValue;
                float d = dist[y * Width + x];
                // Most of the picture is clear: left as the texture starts.
                if (shadow >= reach && d >= reach && !OnRoad(y)) continue;
                var c = Background(new Vector2(x + 0.5f, y + 0.5f));
                if (shadow < reach) c = Color.Lerp(c, new Color(0, 0, 0, 0.55f), Cover(rim - shadow) * 0.55f);
                if (d < reach)
                {
                    c = Color.Lerp(c, ink, Cover(rim - d));
                    float k = MathUtil.Clamp01((y - Top) / LetterHeight);
                    var body = Color.Lerp(amberTop, amberLow, k);
                    // A bright line along the top of each stroke.
                    body = Color.Lerp(body, Color.white, 0.35f * MathUtil.Clamp01(1 - MathF.Abs(d - fill * 0.35f) / (fill * 0.25f)) * (1 - k));
                    c = Color.Lerp(c, body, Cover(fill - d));
                }
                t.pixels[y * Width + x] = Rgba32.From(c);
            }
        }
        t.MarkChanged();
        return t;
    }

    static float Cover(float signedDistance) => MathUtil.Clamp01(signedDistance + 0.5f);

    const float RoadTop = Baseline + 30, RoadBottom = Height - 14;
    static bool OnRoad(int row) => row + 1 >= RoadTop && row <= RoadBottom;

    /// <summary>Clear above, a road strip with its centre line below the letters.</summary>
    static Color Background(Vector2 p)
    {
        const float roadTop = RoadTop, roadBottom = RoadBottom;
        if (p.Y < roadTop || p.Y > roadBottom) return Color.clear;
        float edge = MathUtil.Clamp01(MathF.Min(p.Y - roadTop, roadBottom - p.Y));
        float fadeX = MathUtil.Clamp01(MathF.Min(p.X, Width - p.X) / 120f);
        var asphalt = new Color(0.16f, 0.18f, 0.22f, 0.92f * edge * fadeX);
        float mid = (roadTop + roadBottom) / 2;
        bool dash = MathF.Abs(p.Y - mid) < 2.5f && (p.X % 64f) < 36f;
        bool kerb = p.Y - roadTop < 3 || roadBottom - p.Y < 3;
        if (dash) return new Color(1f, 0.82f, 0.25f, asphalt.a);
        if (kerb) return new Color(0.9f, 0.9f, 0.88f, asphalt.a);
        return asphalt;
    }

    /// <summary>Lowers <paramref name="dist"/> to the distance from segment a-b for the pixels within <paramref name="reach"/> of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Stamp(float[] dist, Vector2 a, Vector2 b, float reach)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float s = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                float d = Vector2.Distance(p, a + ab * s);
                ref float cell = ref dist[y * Width + x];
                if (d < cell) cell = d;
            }
    }
}
