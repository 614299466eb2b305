using System.Numerics;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Desktop.Render;

/// <summary>
/// When the sun's light and the fog may be worked out at a mesh's vertices instead of at every pixel
/// without changing the picture. A software rasteriser pays for every instruction of the pixel shader
/// over millions of pixels a frame, while the vertices are a few thousand.
/// </summary>
static class VertexShading
{
    /// <summary>
    /// The largest error in the fog's share allowed where it is interpolated between the vertices: about a
    /// level of 255 on a pixel whose colour is far from the fog's.
    /// </summary>
    public const float MaxFogError = 0.006f;

    /// <summary>What a mesh's triangles are like: whether each one's three normals are one, and its longest edge.</summary>
    public readonly record struct Shape(bool FlatNormals, float LongestEdge)
    {
        public static readonly Shape Unknown = new(false, float.PositiveInfinity);
    }

    public static Shape ShapeOf(GpuVertex[] vertices, int[] indices, int indexCount)
    {
        bool flat = true;
        float longest2 = 0;
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            ref readonly var a = ref vertices[indices[t]];
            ref readonly var b = ref vertices[indices[t + 1]];
            ref readonly var c = ref vertices[indices[t + 2]];
            // Packed normals that are equal decode to the same vector, so the light is the same all over.
            flat &= a.packedNormal == b.packedNormal && b.packedNormal == c.packedNormal;
            longest2 = MathF.Max(longest2, MathF.Max(Vector3.DistanceSquared(a.position, b.position),
                MathF.Max(Vector3.DistanceSquared(b.position, c.position), Vector3.DistanceSquared(c.position, a.position))));
        }
        return new Shape(flat, MathF.Sqrt(longest2));
    }

    /// <summary>
    /// Whether fog of <paramref name="density"/> interpolated over triangles of edges up to <paramref name="edge"/>,
    /// the nearest of them <paramref name="distance"/> from the camera, stays within <see cref="MaxFogError"/>
    /// of the fog at each pixel. The fog's share exp(-density·d) bends along a triangle by at most
    /// density² + density / d per metre squared (d itself bends by at most 1 / d), and a straight line
    /// between the corners misses a curve of that bend by an eighth of it times the edge squared.
    /// </summary>
    public static bool FogSettles(float edge, float distance, float density)
    {
        if (!(density > 0)) return true;
        if (!(distance > 0) || !float.IsFinite(edge)) return false;
        float bend = density * density + density / distance;
        return edge * edge * bend / 8f <= MaxFogError;
    }

    /// <summary>How much a placement (scale, turn, move) stretches a mesh's edges at most: its longest scaled axis.</summary>
    public static float LargestStretch(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>Adds the vertex flags to a draw's variant where its mesh allows them; lamps and windows need the pixel's normal and place.</summary>
    public static Lit Apply(Lit flags, Shape shape, float scale, float distance, float fogDensity)
    {
        if ((flags & Lit.Lamps) != 0) return flags;
        if (shape.FlatNormals && (flags & (Lit.Windows | Lit.Unlit)) == 0) flags |= Lit.VertexLight;
        if ((flags & Lit.Fog) != 0 && FogSettles(shape.LongestEdge * scale, distance, fogDensity)) flags |= Lit.VertexFog;
        return flags;
    }
}
