using System.Numerics;

namespace Coachline.Desktop.Render;

/// <summary>The six planes of a view, taken from a world-to-clip matrix (row vectors), inside is positive.</summary>
struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c4 + c1, _r = c4 - c1, _b = c4 + c2, _t = c4 - c2, _n = c4 + c3, _f = c4 - c3 };
    }

    static bool Outside(in Vector4 p, Vector3 mn, Vector3 mx)
    {
        // The box corner furthest along the plane's normal.
        float x = p.X >= 0 ? mx.X : mn.X, y = p.Y >= 0 ? mx.Y : mn.Y, z = p.Z >= 0 ? mx.Z : mn.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W < 0;
    }

    public readonly bool Intersects(Vector3 mn, Vector3 mx)
        => !(Outside(_l, mn, mx) || Outside(_r, mn, mx) || Outside(_b, mn, mx) || Outside(_t, mn, mx) || Outside(_n, mn, mx) || Outside(_f, mn, mx));
}

static class Bounds
{
    /// <summary>The world box around a local box carried by <paramref name="m"/>.</summary>
    public static void Transform(Vector3 mn, Vector3 mx, in Matrix4x4 m, out Vector3 wmn, out Vector3 wmx)
    {
        var c = (mn + mx) * 0.5f; var e = (mx - mn) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        wmn = wc - we; wmx = wc + we;
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float Distance(Vector3 p, Vector3 mn, Vector3 mx)
    {
        var q = Vector3.Clamp(p, mn, mx);
        return Vector3.Distance(p, q);
    }
}
