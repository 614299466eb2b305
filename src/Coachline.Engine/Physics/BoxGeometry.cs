using System.Numerics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>An oriented box in world space with its axis-aligned bounds, for the overlap pass.</summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // unit, right-handed
    public Vector3 Half;
    public Vector3 Min, Max;

    /// <summary>
    /// The box of a collider: <paramref name="center"/> and <paramref name="size"/> in the local space of
    /// <paramref name="world"/>. Scale goes into the extents; a mirrored or sheared frame is squared up,
    /// which a box does not notice.
    /// </summary>
    public static Obb From(in Matrix4x4 world, Vector3 center, Vector3 size)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        Obb b;
        b.Center = Vector3.Transform(center, world);
        b.Half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        // Orthonormal frame from the (possibly scaled) axes.
        x = lx > 1e-9f ? x / lx : Vector3.UnitX;
        y -= Vector3.Dot(y, x) * x;
        float ly2 = y.Length();
        y = ly2 > 1e-9f ? y / ly2 : Perpendicular(x);
        z = Vector3.Cross(x, y);
        b.AxisX = x; b.AxisY = y; b.AxisZ = z;
        var e = new Vector3(
            MathF.Abs(x.X) * b.Half.X + MathF.Abs(y.X) * b.Half.Y + MathF.Abs(z.X) * b.Half.Z,
            MathF.Abs(x.Y) * b.Half.X + MathF.Abs(y.Y) * b.Half.Y + MathF.Abs(z.Y) * b.Half.Z,
            MathF.Abs(x.Z) * b.Half.X + MathF.Abs(y.Z) * b.Half.Y + MathF.Abs(z.Z) * b.Half.Z);
        b.Min = b.Center - e;
        b.Max = b.Center + e;
        return b;
    }

    static Vector3 Perpendicular(Vector3 x) =>
        Vector3.Normalize(MathF.Abs(x.X) < 0.9f ? Vector3.Cross(x, Vector3.UnitX) : Vector3.Cross(x, Vector3.UnitY));

    /// <summary>The rotation whose basis is this box's axes.</summary>
    public readonly Quaternion Rotation => Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        AxisX.X, AxisX.Y, AxisX.Z, 0,
        AxisY.X, AxisY.Y, AxisY.Z, 0,
        AxisZ.X, AxisZ.Y, AxisZ.Z, 0,
        0, 0, 0, 1)));

    public static bool BoundsOverlap(in Obb a, in Obb b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge crossings).</summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        if (!BoundsOverlap(a, b)) return false;
        const float Eps = 1e-5f;
        // R[i,j] = a.axis i . b.axis j ; t in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float a00 = MathF.Abs(r00) + Eps, a01 = MathF.Abs(r01) + Eps, a02 = MathF.Abs(r02) + Eps;
        float a10 = MathF.Abs(r10) + Eps, a11 = MathF.Abs(r11) + Eps, a12 = MathF.Abs(r12) + Eps;
        float a20 = MathF.Abs(r20) + Eps, a21 = MathF.Abs(r21) + Eps, a22 = MathF.Abs(r22) + Eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float ea0 = a.Half.X, ea1 = a.Half.Y, ea2 = a.Half.Z;
        float eb0 = b.Half.X, eb1 = b.Half.Y, eb2 = b.Half.Z;

        // a's faces
        if (MathF.Abs(t0) > ea0 + eb0 * a00 + eb1 * a01 + eb2 * a02) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * a10 + eb1 * a11 + eb2 * a12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * a20 + eb1 * a21 + eb2 * a22) return false;
        // b's faces
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > eb0 + ea0 * a00 + ea1 * a10 + ea2 * a20) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > eb1 + ea0 * a01 + ea1 * a11 + ea2 * a21) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > eb2 + ea0 * a02 + ea1 * a12 + ea2 * a22) return false;
        // edge crossings
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * a20 + ea2 * a10 + eb1 * a02 + eb2 * a01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * a21 + ea2 * a11 + eb0 * a02 + eb2 * a00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * a22 + ea2 * a12 + eb0 * a01 + eb1 * a00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * a20 + ea2 * a00 + eb1 * a12 + eb2 * a11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * a21 + ea2 * a01 + eb0 * a12 + eb2 * a10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * a22 + ea2 * a02 + eb0 * a11 + eb1 * a10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * a10 + ea1 * a00 + eb1 * a22 + eb2 * a21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * a11 + ea1 * a01 + eb0 * a22 + eb2 * a20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * a12 + ea1 * a02 + eb0 * a21 + eb1 * a20) return false;
        return true;
    }
}

/// <summary>Conversions between the engine's vectors and the solver's.</summary>
internal static class JConv
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix (column convention) that maps the unit axes onto these columns.</summary>
    public static JMatrix Columns(Vector3 x, Vector3 y, Vector3 z) => new(
        x.X, y.X, z.X,
        x.Y, y.Y, z.Y,
        x.Z, y.Z, z.Z);

    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
