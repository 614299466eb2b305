using System.Numerics;
using Raylib_cs;
using EColor = Coachline.Engine.Color;
using EMaterial = Coachline.Engine.Material;

namespace Coachline.Desktop.Render;

/// <summary>
/// Falling rain: thin streaks around the viewer, as many as the heaviest shown rain stage asks for,
/// streamed each frame as camera-facing quads and drawn in one call over the transparent pass. The
/// drops stay put in the world as the camera moves (their columns wrap round a box about it), and
/// dim with the sky.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Streaks at full rain.</summary>
    public int MaxRainStreaks = 1400;
    const float RainBox = 44f, RainHeight = 18f;
    readonly GpuStream _rainStream = new();
    GpuVertex[] _rainV = [];
    ushort[] _rainI = [];
    readonly EMaterial _rainMat = new("RainStreaks", EColor.white, "Unlit") { transparent = true, drawOrder = 3100 };

    /// <summary>Streaks drawn in the last frame (0 when dry).</summary>
    public int RainStreaksDrawn { get; private set; }

    void DrawRain(Vector3 eye, float skyBrightness)
    {
        RainStreaksDrawn = 0;
        var rain = RainStreaks.Current;
        if (rain == null || !(rain.intensity > 0)) return;
        int n = (int)(MaxRainStreaks * Math.Clamp(rain.intensity, 0f, 1f));
        if (n <= 0) return;
        if (_rainV.Length < n * 4) { _rainV = new GpuVertex[n * 4]; _rainI = new ushort[n * 6]; }

        float t = Coachline.Engine.Clock.SinceStart;
        float len = 0.5f + 0.5f * rain.intensity, halfWidth = 0.012f;
        var fall = Vector3.Normalize(new Vector3(rain.slant, -1f, rain.slant * 0.4f));
        float light = Math.Clamp(0.25f + 0.75f * skyBrightness, 0.15f, 1f);
        uint top = GpuVertex.Pack(new EColor(0.78f * light, 0.82f * light, 0.9f * light, 0.05f));
        uint bottom = GpuVertex.Pack(new EColor(0.8f * light, 0.84f * light, 0.92f * light, 0.42f));
        for (int i = 0; i < n; i++)
        {
            uint h = (uint)i * 2654435761u;
            float hx = Hash01(h), hz = Hash01(h ^ 0x9E3779B9u), hy = Hash01(h ^ 0x85EBCA6Bu), hs = Hash01(h ^ 0xC2B2AE35u);
            // A fixed column in the world, wrapped into the box round the eye.
            float x = eye.X + Wrap(hx * RainBox - eye.X, RainBox) - RainBox / 2;
            float z = eye.Z + Wrap(hz * RainBox - eye.Z, RainBox) - RainBox / 2;
            float speed = rain.fallSpeed * (0.85f + 0.3f * hs);
            float y = eye.Y + RainHeight * 0.6f - Wrap(t * speed + hy * RainHeight, RainHeight);
            var a = new Vector3(x, y, z);
            // Drops right at the lens would cover half the screen in one streak: on a software
            // rasteriser those pixels are most of the cost, and they read as smears, not rain.
            if (Vector3.DistanceSquared(a, eye) < 6f) continue;
            var b = a + fall * len;
            var side = Vector3.Cross(b - a, eye - a);
            float sl = side.Length();
            if (sl < 1e-5f) continue;
            side *= halfWidth / sl;
            int v = RainStreaksDrawn * 4, k = RainStreaksDrawn * 6;
            _rainV[v] = new GpuVertex { position = a - side, normal = Vector3.UnitY, color = top };
            _rainV[v + 1] = new GpuVertex { position = a + side, normal = Vector3.UnitY, color = top };
            _rainV[v + 2] = new GpuVertex { position = b + side, normal = Vector3.UnitY, color = bottom };
            _rainV[v + 3] = new GpuVertex { position = b - side, normal = Vector3.UnitY, color = bottom };
            _rainI[k] = (ushort)v; _rainI[k + 1] = (ushort)(v + 1); _rainI[k + 2] = (ushort)(v + 2);
            _rainI[k + 3] = (ushort)v; _rainI[k + 4] = (ushort)(v + 2); _rainI[k + 5] = (ushort)(v + 3);
            RainStreaksDrawn++;
        }
        if (RainStreaksDrawn == 0) return;
        _rainStream.Upload(_rainV, RainStreaksDrawn * 4, _rainI, RainStreaksDrawn * 6);

        var p = UseLit(Shaders.Lit.Unlit | (_view.fogDensity > 0 ? Shaders.Lit.Fog : Shaders.Lit.None));
        BindMaterial(p, _rainMat, baked: true);
        BindIdentity(p);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (_rainStream.Draw()) { DrawCalls++; TrianglesDrawn += RainStreaksDrawn * 2; }
        Rlgl.EnableBackfaceCulling();
    }

    static float Hash01(uint h)
    {
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    static float Wrap(float v, float m) { float r = v % m; return r < 0 ? r + m : r; }

    void DisposeRain() => _rainStream.Dispose();
}
