using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Builds one mesh out of many simple pieces (boxes, flat polygons, prisms, strips) so that a whole
/// building, a street's markings or a row of props becomes a single object. Faces are flat-shaded and
/// clockwise seen from the front, the engine's convention.
/// </summary>
public sealed class MeshKit
{
    Vector3[] _v = [], _n = [];
    Vector2[] _u = [];
    Rgba32[] _c = [];
    int[] _t = [];
    int _vc, _tc;

    /// <summary>
    /// A kit that ignores everything added to it: a batch whose meshes were made on an earlier build
    /// hands these out, so the same building code runs again without making the geometry twice.
    /// </summary>
    internal static MeshKit Inert() => new() { _inert = true };
    bool _inert;

    public int VertexCount => _vc;
    public bool IsEmpty => _tc == 0;

    /// <summary>A dropped kit's arrays, for the next kit to fill.</summary>
    sealed class Spare { public Vector3[] v = [], n = []; public Vector2[] u = []; public Rgba32[] c = []; public int[] t = []; }
    // Held weakly: a collection takes them back once no build wants them (the big ones at the full
    // collection after a scene's first frame).
    static readonly ConcurrentBag<WeakReference<Spare>> Spares = new();

    /// <summary>
    /// Hands the kit's arrays on to the next kit that grows (a batch drops its kits once their meshes
    /// are made): the city's build would otherwise grow thousands of large arrays afresh, and the
    /// collections that follow are most of its time. The kit is empty afterwards.
    /// </summary>
    internal void Recycle()
    {
        if (_v.Length == 0 && _t.Length == 0) return;
        Spares.Add(new WeakReference<Spare>(new Spare { v = _v, n = _n, u = _u, c = _c, t = _t }));
        _v = _n = []; _u = []; _c = []; _t = [];
        _vc = _tc = 0;
    }

    void TakeSpare()
    {
        while (Spares.TryTake(out var w))
            if (w.TryGetTarget(out var s)) { (_v, _n, _u, _c, _t) = (s.v, s.n, s.u, s.c, s.t); return; }
    }

    /// <summary>Room for <paramref name="verts"/> more vertices and <paramref name="tris"/> more indices, doubling as a list does.</summary>
    void Reserve(int verts, int tris)
    {
        if (_v.Length == 0 && _t.Length == 0) TakeSpare();
        if (_vc + verts > _v.Length)
        {
            int cap = Math.Max(_vc + verts, Math.Max(64, 2 * _v.Length));
            Array.Resize(ref _v, cap); Array.Resize(ref _n, cap); Array.Resize(ref _u, cap); Array.Resize(ref _c, cap);
        }
        if (_tc + tris > _t.Length) Array.Resize(ref _t, Math.Max(_tc + tris, Math.Max(96, 2 * _t.Length)));
    }

    /// <summary>A quad given counter-clockwise as seen from its front; texture coordinates per corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (_inert) return;
        var n = Vector3.Cross(c - a, b - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Reserve(4, 6);
        int i = _vc;
        _v[i] = a; _v[i + 1] = b; _v[i + 2] = c; _v[i + 3] = d;
        _u[i] = ua; _u[i + 1] = ub; _u[i + 2] = uc; _u[i + 3] = ud;
        var c32 = Rgba32.From(col);
        for (int k = 0; k < 4; k++) { _n[i + k] = n; _c[i + k] = c32; }
        _vc += 4;
        var t = _t; int j = _tc;
        t[j] = i; t[j + 1] = i + 2; t[j + 2] = i + 1;
        t[j + 3] = i; t[j + 4] = i + 3; t[j + 5] = i + 2;
        _tc += 6;
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) =>
        Quad(a, b, c, d, col, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);

    /// <summary>A flat rectangle lying on the ground at height <paramref name="y"/>, centred at (cx, cz), turned by <paramref name="yawDeg"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Flat(float cx, float cz, float y, float width, float depth, float yawDeg, Color col, float uvPerMetre = 0)
    {
        if (_inert) return;
        var q = MathUtil.Euler(0, yawDeg, 0);
        var ax = Vector3.Transform(new Vector3(width / 2, 0, 0), q);
        var az = Vector3.Transform(new Vector3(0, 0, depth / 2), q);
        var c = new Vector3(cx, y, cz);
        var uv = uvPerMetre > 0 ? new Vector2(width * uvPerMetre, depth * uvPerMetre) : Vector2.One;
        Quad(c - ax - az, c + ax - az, c + ax + az, c - ax + az, col,
            Vector2.Zero, new Vector2(uv.X, 0), uv, new Vector2(0, uv.Y));
    }

    /// <summary>
    /// A box centred at <paramref name="center"/>. Texture coordinates tile by world size when <paramref name="uvPerMetre"/> &gt; 0,
    /// each face's starting at <paramref name="uvOrigin"/> (whole tiles: the picture is the same, but a building's window bays are told from another's).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Box(Vector3 center, Vector3 size, Color col, float uvPerMetre = 0, float yawDeg = 0, bool top = true, bool bottom = false, Vector2 uvOrigin = default)
    {
        if (_inert) return;
        var q = MathUtil.Euler(0, yawDeg, 0);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Vector2 S(float w, float hh) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hh * uvPerMetre) : Vector2.One;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 s) =>
            Quad(a, b, c, d, col, uvOrigin, uvOrigin + new Vector2(s.X, 0), uvOrigin + s, uvOrigin + new Vector2(0, s.Y));
        Reserve(24, 36);
        Face(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), S(size.X, size.Y));
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), S(size.X, size.Y));
        Face(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), S(size.Z, size.Y));
        Face(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), S(size.Z, size.Y));
        if (top) Face(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), S(size.X, size.Z));
        if (bottom) Face(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), S(size.X, size.Z));
    }

    /// <summary>
    /// A convex polygon (corners counter-clockwise in the x/z plane, seen from above) raised from
    /// <paramref name="y0"/> to <paramref name="y1"/>: top face plus side walls, the walls coloured apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Prism(IReadOnlyList<Vector2> corners, float y0, float y1, Color topColor, Color sideColor, float uvPerMetre = 0)
    {
        if (_inert) return;
        int n = corners.Count;
        if (n < 3) return;
        Reserve(n + 4 * n, 3 * (n - 2) + 6 * n);
        // Top: a fan, clockwise seen from above.
        int baseIndex = _vc;
        var top32 = Rgba32.From(topColor);
        for (int i = 0; i < n; i++)
        {
            var p = corners[i];
            _v[_vc] = new Vector3(p.X, y1, p.Y);
            _n[_vc] = Vector3.UnitY;
            _u[_vc] = uvPerMetre > 0 ? p * uvPerMetre : Vector2.Zero;
            _c[_vc] = top32;
            _vc++;
        }
        for (int i = 1; i < n - 1; i++) { _t[_tc++] = baseIndex; _t[_tc++] = baseIndex + i + 1; _t[_tc++] = baseIndex + i; }
        for (int i = 0; i < n; i++)
        {
            var p = corners[i]; var q = corners[(i + 1) % n];
            float len = Vector2.Distance(p, q);
            var s = uvPerMetre > 0 ? new Vector2(len * uvPerMetre, (y1 - y0) * uvPerMetre) : Vector2.One;
            Quad(new Vector3(p.X, y0, p.Y), new Vector3(q.X, y0, q.Y), new Vector3(q.X, y1, q.Y), new Vector3(p.X, y1, p.Y), sideColor,
                Vector2.Zero, new Vector2(s.X, 0), s, new Vector2(0, s.Y));
        }
    }

    /// <summary>A flat ribbon following a polyline on the ground (lines, kerb paint, route trails).</summary>
    public void Strip(IReadOnlyList<Vector3> points, float width, Color col)
    {
        if (_inert) return;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i]; var b = points[i + 1];
            var d = b - a; d.Y = 0;
            if (d.LengthSquared() < 1e-8f) continue;
            d = Vector3.Normalize(d);
            var r = new Vector3(d.Z, 0, -d.X) * (width / 2);
            Quad(a - r, a + r, b + r, b - r, col);
        }
    }

    /// <summary>Appends another mesh placed by a matrix and tinted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        if (_inert) return;
        var mv = mesh.vertices;
        Reserve(mv.Length, mesh.triangles.Length);
        _tc += MeshFactory.AppendPlaced(mesh, placement, tint, _v, _n, _u, _c, _t.AsSpan(_tc), _vc);
        _vc += mv.Length;
    }

    public Mesh Build(string name) => new()
    {
        name = name,
        vertices = _v.AsSpan(0, _vc).ToArray(),
        normals = _n.AsSpan(0, _vc).ToArray(),
        uv = _u.AsSpan(0, _vc).ToArray(),
        colors = _c.AsSpan(0, _vc).ToArray(),
        triangles = _t.AsSpan(0, _tc).ToArray(),
    };

    public void Clear() { _vc = 0; _tc = 0; }
}
