using System.Numerics;
using Raylib_cs;

namespace Coachline.Desktop.Render;

/// <summary>
/// Which lamps reach which part of the screen. The view is cut into square tiles; each tile lists the
/// lights whose sphere of reach (<see cref="Reach"/>) covers it, packed into one RGBA8 texel (count, then eight 3-bit
/// indices). The lighting shader loops over its tile's list only, so a lamp costs nothing on the
/// pixels it cannot reach; that matters on a software rasteriser, where every light is paid per pixel.
/// </summary>
sealed class LightTiles : IDisposable
{
    public const int TileSize = 16;
    uint _tex;
    int _texW, _texH;
    byte[] _data = [], _sent = [];
    int _sentRows = -1;
    /// <summary>Times the texture was rewritten (a still view with still lamps rewrites nothing).</summary>
    public int Uploads { get; private set; }
    public uint Texture => _tex;

    public unsafe void Build(in Matrix4x4 view, in Matrix4x4 proj, float near, int w, int h, ReadOnlySpan<Vector4> lights)
    {
        var viewProj = view * proj;
        int tx = (w + TileSize - 1) / TileSize, ty = (h + TileSize - 1) / TileSize;
        if (_tex == 0 || tx > _texW || ty > _texH)
        {
            if (_tex != 0) Rlgl.UnloadTexture(_tex);
            _texW = Math.Max(tx, _texW); _texH = Math.Max(ty, _texH);
            _data = new byte[_texW * _texH * 4];
            _sent = new byte[_data.Length];
            _sentRows = -1;
            fixed (byte* p = _data) _tex = Rlgl.LoadTexture(p, _texW, _texH, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(_tex, Gl.TextureMagFilter, Gl.Nearest);
            Rlgl.TextureParameters(_tex, Gl.TextureMinFilter, Gl.Nearest);
            Rlgl.TextureParameters(_tex, Gl.TextureWrapS, Gl.ClampToEdge);
            Rlgl.TextureParameters(_tex, Gl.TextureWrapT, Gl.ClampToEdge);
        }
        Array.Clear(_data, 0, _texW * ty * 4);
        for (int li = 0; li < lights.Length && li < 8; li++)
        {
            if (!ScreenRect(viewProj, near, lights[li], w, h, out int x0, out int y0, out int x1, out int y1)) continue;
            if (TangentRect(view, proj, near, lights[li], w, h, out int tx0, out int ty0, out int tx1, out int ty1))
            {
                // Both hold the whole sphere, so what they share does too.
                x0 = Math.Max(x0, tx0); y0 = Math.Max(y0, ty0); x1 = Math.Min(x1, tx1); y1 = Math.Min(y1, ty1);
                if (x0 > x1 || y0 > y1) continue;
            }
            int t0x = x0 / TileSize, t1x = Math.Min(tx - 1, x1 / TileSize);
            int t0y = y0 / TileSize, t1y = Math.Min(ty - 1, y1 / TileSize);
            for (int y = t0y; y <= t1y; y++)
                for (int x = t0x; x <= t1x; x++)
                {
                    int o = (y * _texW + x) * 4;
                    int n = _data[o];
                    if (n >= 8) continue;
                    int bits = _data[o + 1] | (_data[o + 2] << 8) | (_data[o + 3] << 16);
                    bits |= li << (3 * n);
                    _data[o] = (byte)(n + 1);
                    _data[o + 1] = (byte)bits; _data[o + 2] = (byte)(bits >> 8); _data[o + 3] = (byte)(bits >> 16);
                }
        }
        int bytes = _texW * ty * 4;
        if (ty == _sentRows && _data.AsSpan(0, bytes).SequenceEqual(_sent.AsSpan(0, bytes))) return;
        fixed (byte* p = _data) Rlgl.UpdateTexture(_tex, 0, 0, _texW, ty, PixelFormat.UncompressedR8G8B8A8, p);
        _data.AsSpan(0, bytes).CopyTo(_sent);
        _sentRows = ty;
        Uploads++;
    }

    /// <summary>
    /// The smallest sphere round what a light can light: its sphere of reach, or for a spot light whose
    /// outer cone is narrower than 120° the sphere round its cone (a sector of that sphere): centred on
    /// the axis at range / (2 cos half-angle), through the light itself. A bus's dipped beam (55°, 35 m)
    /// is then a sphere of 20 m ahead of the bus instead of 35 m round it, which had taken in the chase
    /// camera and so the whole screen. <paramref name="outerCos"/> is -2 for a point light.
    /// </summary>
    public static Vector4 Reach(Vector3 position, float range, Vector3 direction, float outerCos)
    {
        if (outerCos <= 0.5f) return new Vector4(position, range);
        float t = range / (2f * outerCos);
        return new Vector4(position + direction * t, t);
    }

    /// <summary>
    /// The pixel rectangle (origin bottom left, like gl_FragCoord) a light's sphere can touch; false when
    /// it is off screen. A sphere reaching behind the camera takes the whole view.
    /// </summary>
    public static bool ScreenRect(in Matrix4x4 viewProj, float near, Vector4 light, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = 0; x1 = w - 1; y1 = h - 1;
        var c = new Vector3(light.X, light.Y, light.Z);
        float r = light.W;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) == 0 ? -r : r, (i & 2) == 0 ? -r : r, (i & 4) == 0 ? -r : r);
            var q = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (q.W <= near * 0.5f) return true;
            float nx = q.X / q.W, ny = q.Y / q.W;
            minX = MathF.Min(minX, nx); maxX = MathF.Max(maxX, nx);
            minY = MathF.Min(minY, ny); maxY = MathF.Max(maxY, ny);
        }
        if (maxX < -1 || minX > 1 || maxY < -1 || minY > 1) return false;
        x0 = Math.Clamp((int)((minX * 0.5f + 0.5f) * w), 0, w - 1);
        x1 = Math.Clamp((int)((maxX * 0.5f + 0.5f) * w), 0, w - 1);
        y0 = Math.Clamp((int)((minY * 0.5f + 0.5f) * h), 0, h - 1);
        y1 = Math.Clamp((int)((maxY * 0.5f + 0.5f) * h), 0, h - 1);
        return true;
    }

    /// <summary>
    /// The sphere's own outline on screen, from the planes through the eye that touch it: much tighter
    /// than the box round it for a lamp near the camera (the box's near corners spread wide). Only for a
    /// perspective view with the sphere wholly in front of the near plane; false otherwise.
    /// </summary>
    public static bool TangentRect(in Matrix4x4 view, in Matrix4x4 proj, float near, Vector4 sphere, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = 0; x1 = w - 1; y1 = h - 1;
        // A perspective projection of the left-handed view (z forward): w = z.
        if (proj.M34 != 1f || proj.M44 != 0f) return false;
        var c = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), view);
        float r = sphere.W;
        if (!(r > 0) || c.Z - r <= near) return false;
        var (minX, maxX) = TangentSlopes(c.X, c.Z, r);
        var (minY, maxY) = TangentSlopes(c.Y, c.Z, r);
        // Slopes x / z into the view's -1..1, as the projection maps them.
        float nx0 = proj.M11 * minX + proj.M31, nx1 = proj.M11 * maxX + proj.M31;
        float ny0 = proj.M22 * minY + proj.M32, ny1 = proj.M22 * maxY + proj.M32;
        if (nx1 < -1 || nx0 > 1 || ny1 < -1 || ny0 > 1) { x1 = y1 = -1; return true; }
        x0 = Math.Clamp((int)((nx0 * 0.5f + 0.5f) * w), 0, w - 1);
        x1 = Math.Clamp((int)((nx1 * 0.5f + 0.5f) * w), 0, w - 1);
        y0 = Math.Clamp((int)((ny0 * 0.5f + 0.5f) * h), 0, h - 1);
        y1 = Math.Clamp((int)((ny1 * 0.5f + 0.5f) * h), 0, h - 1);
        return true;
    }

    /// <summary>
    /// The slopes a / z of the two lines through the eye that touch a circle of radius <paramref name="r"/>
    /// at (<paramref name="a"/>, <paramref name="z"/>), z &gt; r: the roots of m²(z² − r²) − 2azm + a² − r² = 0.
    /// </summary>
    static (float lo, float hi) TangentSlopes(float a, float z, float r)
    {
        float den = z * z - r * r;
        float root = r * MathF.Sqrt(MathF.Max(0, a * a + den));
        return ((a * z - root) / den, (a * z + root) / den);
    }

    public void Dispose()
    {
        if (_tex != 0) Rlgl.UnloadTexture(_tex);
        _tex = 0;
    }
}
