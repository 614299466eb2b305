using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Pictures of the game's modes, painted in code for the loading screen, the promotions and the
/// billboards: the city by day, the city at night, the highway in the rain and the garage. Each is
/// 16:9 and painted once per process: when first asked for, or a frame at a time by
/// <see cref="PaintNext"/> for a screen that must show its first frame before it needs them.
/// </summary>
public static class PromoPictures
{
    public const int Width = 384, Height = 216;

    sealed class Picture(string name, Func<float, float, Color> paint)
    {
        public readonly Texture texture = new(name, Width, Height) { repeat = false };
        bool _painted;
        public Texture Painted() { Paint(); return texture; }
        public bool Paint()
        {
            lock (this)
            {
                if (_painted) return false;
                _painted = true;
                PaintInto(texture, paint);
                return true;
            }
        }
    }

    static readonly Picture[] Pictures =
    [
        new("promo-city", CityDay), new("promo-night", CityNight), new("promo-highway", HighwayRain), new("promo-garage", Garage),
    ];

    public static Texture City => Pictures[0].Painted();
    public static Texture Night => Pictures[1].Painted();
    public static Texture Highway => Pictures[2].Painted();
    public static Texture GarageView => Pictures[3].Painted();
    /// <summary>City, night, highway, garage, all painted.</summary>
    public static Texture[] All => Pictures.Select(p => p.Painted()).ToArray();
    /// <summary>The same pictures, some perhaps still blank; <see cref="PaintNext"/> fills them in.</summary>
    public static Texture[] AllUnpainted => Pictures.Select(p => p.texture).ToArray();

    /// <summary>Paints the first picture not painted yet; false once all are.</summary>
    public static bool PaintNext()
    {
        foreach (var p in Pictures) if (p.Paint()) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PaintInto(Texture t, Func<float, float, Color> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                t.pixels[y * Width + x] = Rgba32.From(f((x + 0.5f) / Width, (y + 0.5f) / Height));
        t.MarkChanged();
    }

    const float Aspect = Width / (float)Height;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Hash(int x, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, MathUtil.Clamp01(t));

    /// <summary>A row of buildings against the sky: returns the building's shade (or -1 for sky) and whether the pixel is a window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (float shade, bool window, float lit) Skyline(float u, float v, float horizon, int seed)
    {
        const float bay = 0.075f;
        int i = (int)MathF.Floor(u / bay);
        float height = 0.2f + 0.35f * Hash(i, seed);
        float top = horizon - height;
        if (v < top || v > horizon) return (-1, false, 0);
        float lu = u / bay - i, lv = (v - top) / (horizon - top);
        bool win = lu > 0.18f && lu < 0.82f && (lu * 4 % 1f) < 0.62f && (lv * 9 % 1f) < 0.55f && lv > 0.06f;
        float lit = Hash(i * 97 + (int)(lu * 4) * 13 + (int)(lv * 9), seed + 5);
        return (0.75f + 0.25f * Hash(i, seed + 2), win, lit);
    }

    /// <summary>A coach seen from the side, centred at (cu, cv) with the given length (in picture widths): body, window band, wheels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color? Bus(float u, float v, float cu, float cv, float len, Color body, Color glass)
    {
        float x = (u - cu) / len, y = (v - cv) / len * (1f / Aspect);
        // Body: a rounded box 1 long, 0.28 high, standing on cv.
        if (x > -0.5f && x < 0.5f && y > -0.28f && y < 0)
        {
            bool windows = y > -0.24f && y < -0.13f && x > -0.44f && x < 0.46f && ((x + 0.44f) * 7.5f % 1f) < 0.86f;
            if (windows) return glass;
            if (y > -0.06f) return body * 0.8f;
            return body;
        }
        return Wheel(x + 0.3f, y) ?? Wheel(x - 0.32f, y);
    }

    static Color? Wheel(float dx, float dy)
    {
        float r2 = dx * dx + dy * dy;
        if (r2 >= 0.075f * 0.075f) return null;
        return r2 < 0.035f * 0.035f ? new Color(0.7f, 0.72f, 0.76f) : new Color(0.07f, 0.07f, 0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Road(float u, float v, float top, Color asphalt, Color line)
    {
        float mid = top + (1 - top) * 0.55f;
        if (MathF.Abs(v - mid) < 0.008f && (u * 10 % 1f) < 0.55f) return line;
        return asphalt * (0.9f + 0.1f * (v - top) / (1 - top));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color CityDay(float u, float v)
    {
        var sky = Mix(Color.Hex(0x5AA8E6), Color.Hex(0xD6ECF7), v / 0.7f);
        float sx = (u - 0.78f) * Aspect, sy = v - 0.2f;
        if (sx * sx + sy * sy < 0.007f) sky = Color.Hex(0xFFF1B0);
        var (shade, window, _) = Skyline(u, v, 0.72f, 3);
        var c = shade < 0 ? sky : window ? Color.Hex(0x8DB7D4) : Mix(Color.Hex(0xC9B8A0), Color.Hex(0xE9DCC8), shade - 0.75f) * shade;
        if (v > 0.72f) c = v < 0.75f ? Color.Hex(0xB8B4AA) : Road(u, v, 0.75f, Color.Hex(0x4A4D52), Color.Hex(0xF2F2EC));
        return Bus(u, v, 0.42f, 0.86f, 0.5f, Color.Hex(0xF2C230), Color.Hex(0x1B2733)) ?? c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color CityNight(float u, float v)
    {
        var sky = Mix(Color.Hex(0x0B1030), Color.Hex(0x2A2450), v / 0.7f);
        if (Hash((int)(u * 300) * 31 + (int)(v * 170), 9) > 0.996f && v < 0.5f) sky = Color.white;
        var (shade, window, lit) = Skyline(u, v, 0.72f, 5);
        var c = shade < 0 ? sky : window ? (lit > 0.45f ? Color.Hex(0xFFD27A) : Color.Hex(0x1A2138)) : Color.Hex(0x151A2E) * (0.8f + 0.4f * shade);
        if (v > 0.72f)
        {
            c = v < 0.75f ? Color.Hex(0x33354A) : Road(u, v, 0.75f, Color.Hex(0x1E2030), Color.Hex(0xC9C28A));
            // Pools of lamp light on the road.
            float lamp = MathF.Abs((u * 3f % 1f) - 0.5f);
            c = Mix(c, Color.Hex(0xE8B864), (0.28f - lamp) * 1.6f * (v - 0.72f) * 3f);
        }
        return Bus(u, v, 0.55f, 0.86f, 0.5f, Color.Hex(0x4A3B6B), Color.Hex(0xFFE39A)) ?? c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color HighwayRain(float u, float v)
    {
        const float horizon = 0.52f;
        var c = Mix(Color.Hex(0x56606C), Color.Hex(0x9AA4AE), v / horizon);
        float hill = horizon - 0.07f * (0.5f + 0.5f * MathF.Sin(u * 9f)) - 0.03f * MathF.Sin(u * 23f + 1);
        if (v > hill) c = Color.Hex(0x3F5A45) * (0.8f + 0.4f * (v - hill));
        if (v > horizon)
        {
            // The road runs to a vanishing point at the middle of the horizon.
            float depth = (v - horizon) / (1 - horizon);
            float half = 0.04f + 0.6f * depth;
            float x = (u - 0.5f) / half;
            if (MathF.Abs(x) < 1)
            {
                c = Color.Hex(0x3C3F44) * (0.85f + 0.3f * depth);
                bool edge = MathF.Abs(MathF.Abs(x) - 0.92f) < 0.03f;
                bool centre = MathF.Abs(x) < 0.025f && (MathF.Log(depth + 0.02f) * 6f % 1f + 1f) % 1f < 0.5f;
                if (edge || centre) c = Color.Hex(0xE8E4D0);
                // Wet road: the sky shows in it.
                c = Mix(c, Color.Hex(0x8C96A0), 0.18f * (1 - depth));
            }
        }
        var bus = Bus(u, v, 0.62f, 0.9f, 0.34f, Color.Hex(0xC42A2A), Color.Hex(0x20262E));
        if (bus is { } b) c = b;
        // Rain: thin slanted streaks.
        float streak = ((u * 60f + v * 14f) % 1f + 1f) % 1f;
        if (streak < 0.05f && Hash((int)(u * 60f + v * 14f), (int)(v * 8)) > 0.55f) c = Mix(c, Color.Hex(0xDDE6EE), 0.45f);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Garage(float u, float v)
    {
        var c = Mix(Color.Hex(0x1B2230), Color.Hex(0x2B3445), v);
        if (v > 0.7f) c = Mix(Color.Hex(0x3A414E), Color.Hex(0x262B34), (v - 0.7f) / 0.3f);
        // Three spotlights from the ceiling.
        for (int i = 0; i < 3; i++)
        {
            float lx = 0.22f + 0.28f * i;
            float spread = 0.04f + 0.22f * v;
            float d = MathF.Abs(u - lx) / spread;
            if (d < 1) c = Mix(c, Color.Hex(0xFFF0C8), (1 - d) * 0.35f);
        }
        var bus = Bus(u, v, 0.5f, 0.84f, 0.56f, Color.Hex(0x2E8B4F), Color.Hex(0x18222C));
        return bus ?? c;
    }

    /// <summary>Ink-blue paper with a faint grain: what the title screen's picture comes out of.</summary>
    public static Texture Paper => _paper.Value;
    static readonly Lazy<Texture> _paper = new(() => new Texture("paper", 64, 64) { repeat = true }.Fill((u, v) =>
    {
        float n = Hash((int)(u * 64) * 64 + (int)(v * 64), 17);
        return Color.Hex(0x101A2A) * (0.9f + 0.2f * n);
    }));
}
