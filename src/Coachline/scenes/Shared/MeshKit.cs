using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Builds one mesh out of many simple pieces (boxes, flat polygons, prisms, strips) so that a whole
/// building, a street's markings or a row of props becomes a single object. Faces are flat-shaded and
/// clockwise seen from the front, the engine's convention.
/// </summary>
public sealed class MeshKit
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _u = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();

    public int VertexCount => _v.Count;
    public bool IsEmpty => _t.Count == 0;

    /// <summary>A quad given counter-clockwise as seen from its front; texture coordinates per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(c - a, b - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        _u.Add(ua); _u.Add(ub); _u.Add(uc); _u.Add(ud);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(col); }
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 1);
        _t.Add(i); _t.Add(i + 3); _t.Add(i + 2);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) =>
        Quad(a, b, c, d, col, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);

    /// <summary>A flat rectangle lying on the ground at height <paramref name="y"/>, centred at (cx, cz), turned by <paramref name="yawDeg"/>.</summary>
    public void Flat(float cx, float cz, float y, float width, float depth, float yawDeg, Color col, float uvPerMetre = 0)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        var ax = Vector3.Transform(new Vector3(width / 2, 0, 0), q);
        var az = Vector3.Transform(new Vector3(0, 0, depth / 2), q);
        var c = new Vector3(cx, y, cz);
        var uv = uvPerMetre > 0 ? new Vector2(width * uvPerMetre, depth * uvPerMetre) : Vector2.One;
        Quad(c - ax - az, c + ax - az, c + ax + az, c - ax + az, col,
            Vector2.Zero, new Vector2(uv.X, 0), uv, new Vector2(0, uv.Y));
    }

    /// <summary>A box centred at <paramref name="center"/>. Texture coordinates tile by world size when <paramref name="uvPerMetre"/> &gt; 0.</summary>
    public void Box(Vector3 center, Vector3 size, Color col, float uvPerMetre = 0, float yawDeg = 0, bool top = true, bool bottom = false)
    {
        var q = MathUtil.Euler(0, yawDeg, 0);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Vector2 S(float w, float hh) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hh * uvPerMetre) : Vector2.One;
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 s) =>
            Quad(a, b, c, d, col, Vector2.Zero, new Vector2(s.X, 0), s, new Vector2(0, s.Y));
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
    public void Prism(IReadOnlyList<Vector2> corners, float y0, float y1, Color topColor, Color sideColor, float uvPerMetre = 0)
    {
        int n = corners.Count;
        if (n < 3) return;
        // Top: a fan, clockwise seen from above.
        int baseIndex = _v.Count;
        for (int i = 0; i < n; i++)
        {
            var p = corners[i];
            _v.Add(new Vector3(p.X, y1, p.Y));
            _n.Add(Vector3.UnitY);
            _u.Add(uvPerMetre > 0 ? p * uvPerMetre : Vector2.Zero);
            _c.Add(topColor);
        }
        for (int i = 1; i < n - 1; i++) { _t.Add(baseIndex); _t.Add(baseIndex + i + 1); _t.Add(baseIndex + i); }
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
    public void Add(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        int baseIndex = _v.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], placement));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], placement) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _u.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
            var c = mesh.colors is { } cs && i < cs.Length ? cs[i] : Color.white;
            _c.Add(tint is { } t ? c * t : c);
        }
        foreach (var t in mesh.triangles) _t.Add(baseIndex + t);
    }

    public Mesh Build(string name) => new()
    {
        name = name,
        vertices = _v.ToArray(),
        normals = _n.ToArray(),
        uv = _u.ToArray(),
        colors = _c.ToArray(),
        triangles = _t.ToArray(),
    };

    public void Clear() { _v.Clear(); _n.Clear(); _u.Clear(); _c.Clear(); _t.Clear(); }
}
