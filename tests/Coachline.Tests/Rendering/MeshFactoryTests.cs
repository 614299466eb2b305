/*
 * Checks the meshes that MeshFactory builds for matching arrays, clockwise front faces, unit
 * normals, requested size and texture repeats. Most theories take a shape name, turn it into a
 * mesh through Make and walk its triangle list three indices at a time. FaceNormal derives a
 * triangle's direction from its winding alone and Interior gives a point inside a convex mesh, so
 * winding, stored normals and outward direction can be held against each other. The last two tests
 * pass meshes through Combine with a placement and an optional tint. Tests share no state; each
 * builds its own meshes.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Every name here needs an arm in Make, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "sphere", "wedge", "box-tiled" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 3, 4), Color.red),
        "box-tiled" => MeshFactory.Box(new Vector3(10, 3, 1), Color.red, uvPerMetre: 0.5f),
        "plane" => MeshFactory.Plane(6, 8, Color.green),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12, Color.blue),
        "sphere" => MeshFactory.Sphere(1.5f, 12, Color.white),
        "wedge" => MeshFactory.Wedge(new Vector3(2, 1, 4), Color.gray),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Here t is the position of the triangle's first index in the list, so callers step it by
    /// three. The result is not normalised: its length is twice the triangle's area, which lets a
    /// caller spot a triangle with no area.
    /// </summary>
    static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
        // Clockwise seen from the front in a left-handed world: this cross product points out of the front.
        return Vector3.Cross(b - a, c - a);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Arrays_agree_and_indices_stay_in_range(string shape)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.vertices);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.Equal(m.vertices.Length, m.colors!.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertices.Length - 1));
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Front_faces_are_clockwise_and_agree_with_their_normals(string shape)
    {
        var m = Make(shape);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var fn = FaceNormal(m, t);
            // Must come before the normalising below: a zero vector has no direction and would
            // turn into NaN.
            Assert.True(fn.Length() > 1e-6f, $"{shape}: degenerate triangle {t / 3}");
            fn = Vector3.Normalize(fn);
            for (int k = 0; k < 3; k++)
            {
                var n = m.normals[m.triangles[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                // A dot product of 0.5 is an angle of 60 degrees. That leaves room for vertex
                // normals that lean away from the flat face, as on a rounded surface, and still
                // catches a reversed winding, which gives a negative value.
                Assert.True(Vector3.Dot(fn, n) > 0.5f, $"{shape}: triangle {t / 3} winds against its normal {n} (face {fn})");
            }
        }
    }

    /// <summary>
    /// The plane is left out because the mean of its vertices lies in its own surface: the dot
    /// product would be zero, and the test asks for more than zero.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("wedge")]
    public void Closed_shapes_face_outwards(string shape)
    {
        var m = Make(shape);
        var centre = Interior(m);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var faceCentre = (m.vertices[m.triangles[t]] + m.vertices[m.triangles[t + 1]] + m.vertices[m.triangles[t + 2]]) / 3;
            Assert.True(Vector3.Dot(FaceNormal(m, t), faceCentre - centre) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// The box and cylinder are centred on the origin, while the wedge stands on y = 0. The
    /// cylinder's twelve segments put vertices on both axes, so it reaches its full radius of 0.5
    /// on all four sides; a count that four does not divide would fall short on some side.
    /// </summary>
    [Theory]
    [InlineData("box", -1, -1.5f, -2, 1, 1.5f, 2)]
    [InlineData("plane", -3, 0, -4, 3, 0, 4)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("wedge", -1, 0, -2, 1, 1, 2)]
    public void Bounds_match_the_requested_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (mn, mx) = Make(shape).Bounds();
        AssertNear(new Vector3(x0, y0, z0), mn);
        AssertNear(new Vector3(x1, y1, z1), mx);
    }

    [Fact]
    public void Wedge_is_tall_at_the_front_and_flat_at_the_back()
    {
        var m = MeshFactory.Wedge(new Vector3(2, 1, 4));
        // The wedge is 4 deep, so z runs from -2 to 2, and the limits of 1.9 pick out just the
        // vertices at either end.
        Assert.All(m.vertices.Where(v => v.Z < -1.9f), v => Assert.Equal(0f, v.Y, 4));
        Assert.Contains(m.vertices, v => v.Z > 1.9f && v.Y > 0.99f);
    }

    [Fact]
    public void Tiled_box_repeats_its_texture_by_size()
    {
        var m = MeshFactory.Box(new Vector3(10, 3, 1), uvPerMetre: 0.5f);
        // The +Z face is 10 m wide and 3 m tall: 5 by 1.5 repeats.
        Assert.Contains(m.uv, uv => MathF.Abs(uv.X - 5f) < 1e-5f && MathF.Abs(uv.Y - 1.5f) < 1e-5f);
    }

    [Fact]
    public void Combine_places_parts_and_tints_their_colours()
    {
        var a = MeshFactory.Box(Vector3.One, Color.white);
        var b = MeshFactory.Box(Vector3.One, new Color(1, 0.5f, 1));
        // The unit boxes reach 0.5 around their positions: the first spans x 9.5 to 10.5, the
        // second z -10.5 to -9.5. The joint bounds below mix corners of both.
        var m = MeshFactory.Combine([(a, MeshFactory.At(new Vector3(10, 0, 0)), null), (b, MeshFactory.At(new Vector3(0, 0, -10)), Color.red)]);
        Assert.Equal(a.vertices.Length + b.vertices.Length, m.vertices.Length);
        Assert.Equal(a.triangles.Length + b.triangles.Length, m.triangles.Length);
        var (mn, mx) = m.Bounds();
        AssertNear(new Vector3(-0.5f, -0.5f, -10.5f), mn);
        AssertNear(new Vector3(10.5f, 0.5f, 0.5f), mx);
        // Parts are appended in order, so this index is the second box's first vertex. The tint
        // multiplies: (1, 0.5, 1) by red (1, 0, 0) gives pure red. The first box has a null tint
        // and stays white.
        Assert.Equal(new Rgba32(255, 0, 0), m.colors![a.vertices.Length]);
        Assert.Equal(Rgba32.White, m.colors[0]);
    }

    /// <summary>
    /// The cases cover no scaling, uneven scaling, one mirrored axis and two. Two negative factors
    /// cancel out (2 × -3 × -0.5 = 3), so that case must not flip the winding, while the single -1
    /// must.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 0.5f, 1)]
    [InlineData(-1, 1, 1)]
    [InlineData(2, -3, -0.5f)]
    public void Combine_keeps_normals_and_winding_right_under_any_scale(float sx, float sy, float sz)
    {
        // A wedge's slope shows a wrong normal transform; a mirroring scale shows a wrong winding.
        var wedge = MeshFactory.Wedge(new Vector3(2, 1, 4));
        var placement = MeshFactory.At(new Vector3(3, 0, 1), MathUtil.Euler(0, 30, 0), new Vector3(sx, sy, sz));
        var m = MeshFactory.Combine([(wedge, placement, null)]);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var fn = Vector3.Normalize(FaceNormal(m, t));
            var n = m.normals[m.triangles[t]];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(fn, n) > 0.999f, $"triangle {t / 3}: normal {n}, face {fn}");
        }
        // The loop above would still pass if winding and normals were both reversed, since they
        // would agree with each other. This one tests the winding against the shape itself.
        var centre = Interior(m);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var fc = (m.vertices[m.triangles[t]] + m.vertices[m.triangles[t + 1]] + m.vertices[m.triangles[t + 2]]) / 3;
            Assert.True(Vector3.Dot(FaceNormal(m, t), fc - centre) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>The mean of the vertices: inside any convex shape, unlike the centre of its bounds.</summary>
    static Vector3 Interior(Mesh m)
    {
        var sum = Vector3.Zero;
        foreach (var v in m.vertices) sum += v;
        return sum / m.vertices.Length;
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
