using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Low-poly meshes made in code, centred on their origin unless said otherwise. Flat-shaded:
/// each face has its own vertices, so normals are sharp and vertex colours stay per face.
/// </summary>
public static class MeshFactory
{
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<Rgba32> C = new();
        public readonly List<int> T = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col, Vector2 uvScale)
        {
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c); V.Add(d);
            var c32 = Rgba32.From(col);
            for (int k = 0; k < 4; k++) { N.Add(n); C.Add(c32); }
            U.Add(new Vector2(0, 0)); U.Add(new Vector2(uvScale.X, 0)); U.Add(new Vector2(uvScale.X, uvScale.Y)); U.Add(new Vector2(0, uvScale.Y));
            // Clockwise seen from the front, as in a left-handed world.
            T.Add(i); T.Add(i + 2); T.Add(i + 1);
            T.Add(i); T.Add(i + 3); T.Add(i + 2);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Color col)
        {
            int i = V.Count;
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            V.Add(a); V.Add(b); V.Add(c);
            var c32 = Rgba32.From(col);
            for (int k = 0; k < 3; k++) { N.Add(n); C.Add(c32); }
            U.Add(new Vector2(0, 0)); U.Add(new Vector2(1, 0)); U.Add(new Vector2(0, 1));
            T.Add(i); T.Add(i + 1); T.Add(i + 2);
        }

        public Mesh Build(string name) => new()
        {
            name = name, vertices = V.ToArray(), normals = N.ToArray(), uv = U.ToArray(), colors = C.ToArray(), triangles = T.ToArray(),
        };
    }

    /// <summary>A box of the given size. <paramref name="uvPerMetre"/> &gt; 0 tiles textures by world size (facades, roads).</summary>
    public static Mesh Box(Vector3 size, Color? color = null, float uvPerMetre = 0f)
    {
        var b = new Builder();
        AddBox(b, size / 2, color ?? Color.white, uvPerMetre);
        return b.Build("box");
    }

    static void AddBox(Builder b, Vector3 h, Color col, float uvPerMetre)
    {
        Vector2 S(float w, float hgt) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hgt * uvPerMetre) : Vector2.One;
        float x = h.X, y = h.Y, z = h.Z;
        // +Z (front)
        b.Quad(new(x, -y, z), new(-x, -y, z), new(-x, y, z), new(x, y, z), Vector3.UnitZ, col, S(2 * x, 2 * y));
        // -Z (back)
        b.Quad(new(-x, -y, -z), new(x, -y, -z), new(x, y, -z), new(-x, y, -z), -Vector3.UnitZ, col, S(2 * x, 2 * y));
        // +X
        b.Quad(new(x, -y, -z), new(x, -y, z), new(x, y, z), new(x, y, -z), Vector3.UnitX, col, S(2 * z, 2 * y));
        // -X
        b.Quad(new(-x, -y, z), new(-x, -y, -z), new(-x, y, -z), new(-x, y, z), -Vector3.UnitX, col, S(2 * z, 2 * y));
        // +Y
        b.Quad(new(-x, y, -z), new(x, y, -z), new(x, y, z), new(-x, y, z), Vector3.UnitY, col, S(2 * x, 2 * z));
        // -Y
        b.Quad(new(-x, -y, z), new(x, -y, z), new(x, -y, -z), new(-x, -y, -z), -Vector3.UnitY, col, S(2 * x, 2 * z));
    }

    /// <summary>A flat rectangle facing up (+Y), <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null, float uvPerMetre = 0f)
    {
        var b = new Builder();
        float x = width / 2, z = depth / 2;
        var uv = uvPerMetre > 0 ? new Vector2(width * uvPerMetre, depth * uvPerMetre) : Vector2.One;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY, color ?? Color.white, uv);
        return b.Build("plane");
    }

    /// <summary>An upright cylinder (axis +Y) centred on its origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null)
    {
        var b = new Builder();
        var col = color ?? Color.white;
        float hy = height / 2;
        segments = Math.Max(3, segments);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2)));
            b.Quad(p0 + new Vector3(0, -hy, 0), p1 + new Vector3(0, -hy, 0), p1 + new Vector3(0, hy, 0), p0 + new Vector3(0, hy, 0), n, col, Vector2.One);
            b.Tri(new Vector3(0, hy, 0), p1 + new Vector3(0, hy, 0), p0 + new Vector3(0, hy, 0), col);
            b.Tri(new Vector3(0, -hy, 0), p0 + new Vector3(0, -hy, 0), p1 + new Vector3(0, -hy, 0), col);
        }
        return b.Build("cylinder");
    }

    /// <summary>A low-poly sphere (latitude/longitude bands).</summary>
    public static Mesh Sphere(float radius, int segments = 10, Color? color = null)
    {
        var b = new Builder();
        var col = color ?? Color.white;
        int rings = Math.Max(3, segments / 2), sides = Math.Max(4, segments);
        Vector3 P(int r, int s)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / sides;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                var a = P(r, s); var bb = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
                if (r > 0) b.Tri(a, bb, d, col);
                if (r < rings - 1) b.Tri(bb, c, d, col);
            }
        return b.Build("sphere");
    }

    /// <summary>
    /// A ramp: full height at +Z, zero at -Z, footprint <paramref name="size"/>.X by .Z, sitting on y = 0.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Color? color = null)
    {
        var b = new Builder();
        var col = color ?? Color.white;
        float x = size.X / 2, z = size.Z / 2, h = size.Y;
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -h));
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, h, z), new(-x, h, z), slopeN, col, Vector2.One);
        b.Quad(new(x, 0, z), new(-x, 0, z), new(-x, h, z), new(x, h, z), Vector3.UnitZ, col, Vector2.One);
        b.Quad(new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z), -Vector3.UnitY, col, Vector2.One);
        b.Tri(new(x, 0, -z), new(x, h, z), new(x, 0, z), col);
        b.Tri(new(-x, 0, z), new(-x, h, z), new(-x, 0, -z), col);
        return b.Build("wedge");
    }

    /// <summary>One mesh from many: each part is placed by its matrix and keeps its vertex colours (tinted by its colour when given).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 placement, Color? tint)> parts, string name = "combined")
    {
        // Counted first, so the result is written straight into arrays of its final size.
        var list = parts as IReadOnlyList<(Mesh mesh, Matrix4x4 placement, Color? tint)> ?? parts.ToList();
        int nv = 0, nt = 0;
        for (int p = 0; p < list.Count; p++) { nv += list[p].mesh.vertices.Length; nt += list[p].mesh.triangles.Length; }
        var V = new Vector3[nv]; var N = new Vector3[nv]; var U = new Vector2[nv]; var C = new Rgba32[nv]; var T = new int[nt];
        int baseIndex = 0, ti = 0;
        for (int p = 0; p < list.Count; p++)
        {
            var (mesh, m, tint) = list[p];
            ti += AppendPlaced(mesh, m, tint, V, N, U, C, T.AsSpan(ti), baseIndex);
            baseIndex += mesh.vertices.Length;
        }
        if (ti != nt) Array.Resize(ref T, ti);
        return new Mesh { name = name, vertices = V, normals = N, uv = U, colors = C, triangles = T };
    }

    /// <summary>
    /// Writes <paramref name="mesh"/> placed by <paramref name="m"/> (and tinted) into the arrays from
    /// vertex <paramref name="baseIndex"/> on, with its triangles into <paramref name="T"/>; returns the
    /// number of triangle indices written. Normals follow uneven scale and a mirroring placement keeps
    /// its front faces.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int AppendPlaced(Mesh mesh, Matrix4x4 m, Color? tint, Span<Vector3> V, Span<Vector3> N, Span<Vector2> U, Span<Rgba32> C, Span<int> T, int baseIndex)
    {
        var normalMatrix = NormalMatrix(m);
        var mv = mesh.vertices; var mn = mesh.normals; var mu = mesh.uv; var mc = mesh.colors;
        for (int i = 0; i < mv.Length; i++)
        {
            int o = baseIndex + i;
            V[o] = Vector3.Transform(mv[i], m);
            var n = i < mn.Length ? Vector3.TransformNormal(mn[i], normalMatrix) : Vector3.UnitY;
            N[o] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            U[o] = i < mu.Length ? mu[i] : Vector2.Zero;
            var c = mc != null && i < mc.Length ? mc[i] : Rgba32.White;
            C[o] = tint is { } t ? Rgba32.From(c.ToColor() * t) : c;
        }
        var tris = mesh.triangles;
        int ti = 0;
        if (Mirrors(m))
        {
            // A mirroring placement turns clockwise into anticlockwise: swap two corners to keep the front.
            for (int t = 0; t + 2 < tris.Length; t += 3) { T[ti++] = baseIndex + tris[t]; T[ti++] = baseIndex + tris[t + 2]; T[ti++] = baseIndex + tris[t + 1]; }
        }
        else foreach (var t in tris) T[ti++] = baseIndex + t;
        return ti;
    }

    /// <summary>
    /// The matrix that carries normals along with <paramref name="m"/>: the inverse transpose of its
    /// 3x3 part, so slopes stay perpendicular to their faces under uneven scale. Translation dropped.
    /// </summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0;
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>True when the placement mirrors (an odd number of negative scales), which reverses winding.</summary>
    public static bool Mirrors(Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    /// <summary>Placement matrix: scale, then rotation, then translation.</summary>
    public static Matrix4x4 At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
}
