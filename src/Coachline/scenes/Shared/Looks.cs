using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The pictures the world is painted with, made in code: asphalt, paving, grass, facades with
/// windows, shop fronts, roofs. Textures never change once made, so they are shared by every build;
/// materials are made per scene so a scene can change its own (night lamps, wet roads).
/// </summary>
public static class Textures
{
    /// <summary>Metres covered by one facade tile: a storey high and one window bay wide.</summary>
    public const float FacadeTile = 3.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] 
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] 
    static float Noise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float S(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        float a = S(x0, y0), b = S(x0 + 1, y0), c = S(x0, y0 + 1), d = S(x0 + 1, y0 + 1);
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Color Grey(float v) => new(v, v, v);

    static readonly Lazy<Texture> _asphalt = new(() => new Texture("asphalt", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float n = 0.6f * Noise(u, v, 8, 1) + 0.4f * Hash((int)(u * 64), (int)(v * 64), 2);
        return Grey(0.80f + 0.20f * n);
    }));

    static readonly Lazy<Texture> _paving = new(() => new Texture("paving", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        // Four by four slabs per tile, with darker joints and a little variation per slab.
        float su = u * 4, sv = v * 4;
        float fu = su - MathF.Floor(su), fv = sv - MathF.Floor(sv);
        bool joint = fu < 0.06f || fv < 0.06f;
        float slab = 0.9f + 0.1f * Hash((int)su, (int)sv, 3);
        float n = 0.05f * Noise(u, v, 16, 4);
        return joint ? Grey(0.62f) : Grey(slab - n);
    }));

    static readonly Lazy<Texture> _grass = new(() => new Texture("grass", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float n = 0.6f * Noise(u, v, 8, 5) + 0.4f * Hash((int)(u * 64), (int)(v * 64), 6);
        return new Color(0.75f + 0.25f * n, 0.85f + 0.15f * n, 0.7f + 0.2f * n);
    }));

    static readonly Lazy<Texture> _roof = new(() => new Texture("roof", 32, 32).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
        Grey(0.8f + 0.2f * Hash((int)(u * 32), (int)(v * 32), 7))));

    static readonly Lazy<Texture> _tiles = new(() => new Texture("rooftiles", 32, 32).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float rv = v * 8, ru = u * 4 + ((int)rv % 2) * 0.5f;
        float fv = rv - MathF.Floor(rv), fu = ru - MathF.Floor(ru);
        float shade = 0.75f + 0.25f * fv;
        return fu < 0.06f ? Grey(0.55f) : Grey(shade);
    }));

    /// <summary>The kinds of facade a building can wear.</summary>
    public enum Facade { Brick, Plaster, Glass, Modern, Concrete, Stone }

    static readonly Color Glass = new(0.16f, 0.24f, 0.34f);
    static readonly Color GlassHi = new(0.55f, 0.68f, 0.80f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] 
    static Color Window(float u, float v, float u0, float u1, float v0, float v1, Color frame, float frameW, out float pane)
    {
        pane = 0;
        if (u < u0 || u > u1 || v < v0 || v > v1) return Color.clear;
        if (u < u0 + frameW || u > u1 - frameW || v < v0 + frameW || v > v1 - frameW) return frame;
        // A sky reflection running diagonally across the pane.
        float t = (u - u0) / (u1 - u0) + (v - v0) / (v1 - v0);
        float mid = MathF.Abs((u - u0) / (u1 - u0) - 0.5f) < 0.03f ? 0.6f : 0f;
        var c = Color.Lerp(Glass, GlassHi, 0.25f + 0.35f * MathF.Abs(MathF.Sin(t * 2.2f)));
        if (mid > 0) return frame;
        pane = Room((v - v0 - frameW) / (v1 - v0 - 2 * frameW));
        return c;
    }

    /// <summary>How bright a lit room shows through its pane at height <paramref name="t"/> (0 sill, 1 head): a little darker low down, where the furniture stands.</summary>
    static float Room(float t) => t < 0.3f ? 0.7f + t : 1f;

    /// <summary>
    /// One texel of a facade, and in <paramref name="pane"/> how much of a lit room shows there at dusk
    /// (0 on walls and frames): the facade's picture and its window mask come from the same drawing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color FacadePixel(Facade f, float u, float v, out float pane)
    {
        pane = 0;
        switch (f)
        {
            case Facade.Brick:
            {
                var w = Window(u, v, 0.25f, 0.75f, 0.22f, 0.8f, new Color(0.92f, 0.9f, 0.86f), 0.05f, out pane);
                if (w.a > 0) return w;
                float rv = v * 16, ru = u * 6 + ((int)rv % 2) * 0.5f;
                bool mortar = rv - MathF.Floor(rv) < 0.16f || ru - MathF.Floor(ru) < 0.06f;
                float k = 0.85f + 0.15f * Hash((int)ru, (int)rv, 8);
                if (v > 0.14f && v < 0.2f && u > 0.2f && u < 0.8f) return new Color(0.85f, 0.84f, 0.8f); // sill
                return mortar ? new Color(0.78f, 0.74f, 0.68f) : new Color(0.62f * k, 0.3f * k, 0.22f * k);
            }
            case Facade.Plaster:
            {
                var w = Window(u, v, 0.3f, 0.7f, 0.2f, 0.82f, new Color(0.95f, 0.95f, 0.95f), 0.05f, out pane);
                if (w.a > 0) return w;
                if (v > 0.13f && v < 0.2f && u > 0.26f && u < 0.74f) return Grey(0.82f);
                if (v > 0.95f) return Grey(0.86f); // string course between storeys
                return Grey(0.96f - 0.04f * Noise(u, v, 8, 9));
            }
            case Facade.Glass:
            {
                bool mullion = u < 0.04f || u > 0.96f || v < 0.05f || MathF.Abs(u - 0.5f) < 0.015f;
                if (mullion) return new Color(0.55f, 0.58f, 0.62f);
                if (v < 0.2f) return new Color(0.22f, 0.3f, 0.36f);
                pane = 0.8f * Room((v - 0.2f) / 0.8f); // offices: a cooler, dimmer light over a whole storey
                float t = u + v * 0.6f;
                return Color.Lerp(new Color(0.22f, 0.38f, 0.5f), new Color(0.6f, 0.76f, 0.86f), 0.5f + 0.5f * MathF.Sin(t * 4f));
            }
            case Facade.Modern:
            {
                if (v > 0.35f && v < 0.78f)
                {
                    bool frame = MathF.Abs(u - 0.5f) < 0.02f || v < 0.38f || v > 0.75f;
                    if (!frame) pane = Room((v - 0.38f) / 0.37f);
                    return frame ? Grey(0.3f) : Color.Lerp(Glass, GlassHi, 0.3f + 0.4f * v);
                }
                return Grey(0.97f);
            }
            case Facade.Concrete:
            {
                var w = Window(u, v, 0.18f, 0.82f, 0.3f, 0.78f, Grey(0.35f), 0.04f, out pane);
                if (w.a > 0) return w;
                bool panel = u < 0.02f || v < 0.02f;
                return panel ? Grey(0.6f) : Grey(0.78f + 0.06f * Noise(u, v, 6, 10));
            }
            default: // Stone: tall windows, rusticated blocks
            {
                var w = Window(u, v, 0.32f, 0.68f, 0.16f, 0.86f, new Color(0.3f, 0.24f, 0.18f), 0.04f, out pane);
                if (w.a > 0) return w;
                if (v > 0.86f && v < 0.92f && u > 0.28f && u < 0.72f) return new Color(0.8f, 0.74f, 0.62f); // lintel
                float rv = v * 8;
                bool joint = rv - MathF.Floor(rv) < 0.07f;
                return joint ? new Color(0.7f, 0.64f, 0.54f) : new Color(0.9f, 0.84f, 0.72f);
            }
        }
    }

    static Texture MakeFacade(Facade f) => new Texture("facade-" + f, 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) => FacadePixel(f, u, v, out _));

    static Texture MakeWindowMask(Facade f) => new Texture("facade-" + f + "-windows", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        FacadePixel(f, u, v, out float pane);
        return Grey(pane);
    });

    static readonly Dictionary<Facade, Texture> _facades = new(), _windowMasks = new();
    static readonly object _gate = new();

    public static Texture FacadeTexture(Facade f)
    {
        lock (_gate)
        {
            if (!_facades.TryGetValue(f, out var t)) _facades[f] = t = MakeFacade(f);
            return t;
        }
    }

    /// <summary>Where a facade's windows are, grey by how much of a lit room shows: what glows at dusk.</summary>
    public static Texture WindowMask(Facade f)
    {
        lock (_gate)
        {
            if (!_windowMasks.TryGetValue(f, out var t)) _windowMasks[f] = t = MakeWindowMask(f);
            return t;
        }
    }

    /// <summary>One bay of a shop: a sign band along the top, a big window and a stall riser; <paramref name="pane"/> is what glows at dusk (the sign and the window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color ShopPixel(float u, float v, out float pane)
    {
        pane = 0;
        if (v > 0.8f)
        {
            bool sign = !(v > 0.95f || v < 0.83f);
            if (sign) pane = 0.9f;
            return sign ? Grey(1f) : Grey(0.55f);
        }
        if (u < 0.05f || u > 0.95f) return Grey(0.25f);
        if (v < 0.14f) return Grey(0.3f);
        if (v < 0.17f || v > 0.77f) return Grey(0.2f);
        float t = u * 1.3f + v;
        var glass = Color.Lerp(new Color(0.2f, 0.26f, 0.3f), new Color(0.7f, 0.78f, 0.82f), 0.3f + 0.3f * MathF.Sin(t * 3f));
        // Goods on shelves behind the glass.
        pane = 0.5f;
        if (v > 0.2f && v < 0.5f && MathF.Abs(((u * 5) % 1) - 0.5f) < 0.3f && MathF.Abs(((v * 6) % 1) - 0.5f) < 0.25f)
        {
            pane = 0.8f;
            return Color.Lerp(glass, new Color(0.9f, 0.7f, 0.4f), 0.35f);
        }
        return glass;
    }

    static readonly Lazy<Texture> _shop = new(() => new Texture("shopfront", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) => ShopPixel(u, v, out _)));
    static readonly Lazy<Texture> _shopMask = new(() => new Texture("shopfront-windows", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        ShopPixel(u, v, out float pane);
        return Grey(pane);
    }));

    /// <summary>A tick: a white check mark on a clear ground.</summary>
    static readonly Lazy<Texture> _tick = new(() => new Texture("tick", 48, 48).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        // Two strokes: (0.2,0.5)-(0.42,0.72) and (0.42,0.72)-(0.82,0.28), in picture coordinates (v down).
        static float Seg(float px, float py, float ax, float ay, float bx, float by)
        {
            float dx = bx - ax, dy = by - ay;
            float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
            float ex = ax + t * dx - px, ey = ay + t * dy - py;
            return MathF.Sqrt(ex * ex + ey * ey);
        }
        float d = MathF.Min(Seg(u, v, 0.2f, 0.5f, 0.42f, 0.72f), Seg(u, v, 0.42f, 0.72f, 0.82f, 0.28f));
        float a = Math.Clamp((0.09f - d) / 0.03f, 0, 1);
        return new Color(1, 1, 1, a);
    }));

    /// <summary>A soft round spot, for glows, coins and lamp halos.</summary>
    static readonly Lazy<Texture> _glow = new(() => new Texture("glow", 32, 32).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy) * 2;
        float a = Math.Clamp(1 - d, 0, 1);
        return new Color(1, 1, 1, a * a);
    }));

    /// <summary>A five-pointed star, white on clear.</summary>
    static readonly Lazy<Texture> _star = new(() => new Texture("star", 64, 64).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float dx = u - 0.5f, dy = 0.5f - v;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
        float a = MathF.Atan2(dx, dy);
        // Distance to the star's edge along this direction: spikes every 72 degrees, straight sides between.
        float sector = MathF.Tau / 5, t = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
        float edge = 0.42f + (0.95f - 0.42f) * t * t;
        float alpha = Math.Clamp((edge - r) / 0.04f, 0, 1);
        return new Color(1, 1, 1, alpha);
    }));

    /// <summary>A coin seen face on: a rim and a raised centre.</summary>
    static readonly Lazy<Texture> _coin = new(() => new Texture("coin", 48, 48).Fill([MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
        if (r > 0.96f) return Color.clear;
        float shade = r > 0.78f ? 0.8f : r > 0.68f ? 1f : 0.92f - 0.2f * dy;
        return new Color(shade, shade, shade);
    }));

    public static Texture Star => _star.Value;
    public static Texture CoinIcon => _coin.Value;
    public static Texture Asphalt => _asphalt.Value;
    public static Texture Paving => _paving.Value;
    public static Texture Grass => _grass.Value;
    public static Texture Roof => _roof.Value;
    public static Texture RoofTiles => _tiles.Value;
    public static Texture Shopfront => _shop.Value;
    public static Texture ShopWindowMask => _shopMask.Value;
    public static Texture Tick => _tick.Value;
    public static Texture Glow => _glow.Value;
}

/// <summary>The materials of one scene, made once per build and shared by every object that looks alike.</summary>
public sealed class Looks
{
    public readonly Material Asphalt, Paving, Grass, Plain, Markings, RoofFlat, RoofTiles, Shop, Glow, GlowBlue, Water, Rail;
    readonly Dictionary<Textures.Facade, Material> _facades = new();

    public Looks()
    {
        Asphalt = Tex("Asphalt", new Color(0.36f, 0.37f, 0.39f), Textures.Asphalt);
        Paving = Tex("Paving", new Color(0.78f, 0.76f, 0.72f), Textures.Paving);
        Grass = Tex("Grass", new Color(0.3f, 0.48f, 0.22f), Textures.Grass);
        Plain = new Material("Plain", Color.white);
        Markings = new Material("Markings", new Color(0.95f, 0.95f, 0.92f)) { emission = new Color(0.08f, 0.08f, 0.08f) };
        RoofFlat = Tex("RoofFlat", new Color(0.5f, 0.5f, 0.5f), Textures.Roof);
        RoofTiles = Tex("RoofTiles", new Color(0.62f, 0.3f, 0.22f), Textures.RoofTiles);
        Shop = Tex("Shop", Color.white, Textures.Shopfront);
        Shop.SetTexture(LitWindows.Mask, Textures.ShopWindowMask);
        Glow = new Material("Glow", new Color(1f, 0.85f, 0.2f, 0.85f)) { emission = new Color(0.9f, 0.7f, 0.1f), transparent = true, drawOrder = 3000 };
        GlowBlue = new Material("GlowBlue", new Color(0.3f, 0.8f, 1f, 0.8f)) { emission = new Color(0.15f, 0.6f, 0.9f), transparent = true, drawOrder = 3000 };
        Water = new Material("Water", new Color(0.3f, 0.55f, 0.7f, 0.85f)) { transparent = true, drawOrder = 3000 };
        Rail = new Material("Rail", new Color(0.45f, 0.42f, 0.4f));
    }

    static Material Tex(string name, Color c, Texture t) => new(name, c) { texture = t };

    public Material Facade(Textures.Facade f)
    {
        if (!_facades.TryGetValue(f, out var m))
        {
            _facades[f] = m = Tex("Facade" + f, Color.white, Textures.FacadeTexture(f));
            m.SetTexture(LitWindows.Mask, Textures.WindowMask(f));
        }
        return m;
    }

    /// <summary>A glowing material of its own colour (signals, markers, lamp heads).</summary>
    public static Material Emissive(string name, Color c, float glow = 0.8f, bool transparent = false) =>
        new(name, c) { emission = c * glow, transparent = transparent || c.a < 1, drawOrder = transparent || c.a < 1 ? 3000 : 2000 };
}
