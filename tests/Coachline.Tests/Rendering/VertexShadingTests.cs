using System.Numerics;
using Coachline.Desktop.Render;
using Coachline.Engine;
using Xunit;
using Lit = Coachline.Desktop.Render.Shaders.Lit;

namespace Coachline.Tests.Rendering;

/// <summary>Where the sun's light and the fog are worked out at the vertices: only where the picture stays the same.</summary>
public class VertexShadingTests
{
    static VertexShading.Shape ShapeOf(Mesh mesh)
    {
        var v = mesh.vertices.Select((p, i) => new GpuVertex { position = p, normal = mesh.normals[i] }).ToArray();
        return VertexShading.ShapeOf(v, mesh.triangles, mesh.triangles.Length);
    }

    [Fact]
    public void A_box_has_flat_faces_and_its_longest_edge_is_a_face_diagonal()
    {
        var shape = ShapeOf(MeshFactory.Box(new Vector3(2, 3, 6)));
        Assert.True(shape.FlatNormals);
        Assert.Equal(MathF.Sqrt(3 * 3 + 6 * 6), shape.LongestEdge, 3);
    }

    [Fact]
    public void The_engine_s_round_shapes_are_faceted_so_they_shade_at_the_vertices_too()
    {
        Assert.True(ShapeOf(MeshFactory.Cylinder(1, 2)).FlatNormals);
        Assert.True(ShapeOf(MeshFactory.Sphere(1)).FlatNormals);
    }

    [Fact]
    public void One_smooth_triangle_among_flat_ones_makes_the_mesh_smooth()
    {
        var box = MeshFactory.Box(Vector3.One);
        var v = box.vertices.Select((p, i) => new GpuVertex { position = p, normal = box.normals[i] }).ToArray();
        Assert.True(VertexShading.ShapeOf(v, box.triangles, box.triangles.Length).FlatNormals);
        v[box.triangles[^1]].normal = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.False(VertexShading.ShapeOf(v, box.triangles, box.triangles.Length).FlatNormals);
    }

    // City fog is 0.0032 a metre, rain and short draw distances up to about 0.012.
    [Theory]
    [InlineData(1f, 5f, 0.0032f, true)]       // posts and kerbs beside the camera
    [InlineData(25f, 200f, 0.0032f, true)]    // a far block's walls
    [InlineData(25f, 20f, 0.0032f, false)]    // the same walls close by
    [InlineData(200f, 6f, 0.0032f, false)]    // a street's paving under the camera
    [InlineData(25f, 200f, 0.012f, false)]    // far walls in thick fog
    [InlineData(5f, 0f, 0.0032f, false)]      // the camera inside the box
    [InlineData(5000f, 0f, 0f, true)]         // no fog: nothing to get wrong
    [InlineData(float.PositiveInfinity, 100f, 0.0032f, false)]
    public void Fog_goes_to_the_vertices_only_where_its_error_stays_under_a_level(float edge, float distance, float density, bool settles)
    {
        Assert.Equal(settles, VertexShading.FogSettles(edge, distance, density));
        if (settles && density > 0 && float.IsFinite(edge))
        {
            // The bound holds on the worst line: an edge passing the camera at that distance.
            float worst = 0;
            for (int i = 0; i <= 100; i++)
            {
                float t = i / 100f, x = (t - 0.5f) * edge;
                float exact = MathF.Exp(-density * MathF.Sqrt(x * x + distance * distance));
                float ends = MathF.Exp(-density * MathF.Sqrt(edge * edge / 4 + distance * distance));
                worst = MathF.Max(worst, MathF.Abs(exact - ends));
            }
            Assert.True(worst <= VertexShading.MaxFogError, $"error {worst}");
        }
    }

    // The flags go as numbers: the shader's flag type is the renderer's own.
    public static TheoryData<int, bool, float, int> Variants => new()
    {
        // flags asked for, flat normals, distance -> flags drawn with
        { (int)(Lit.Textured | Lit.Fog), true, 100f, (int)(Lit.Textured | Lit.Fog | Lit.VertexLight | Lit.VertexFog) },
        { (int)(Lit.Textured | Lit.Fog), false, 100f, (int)(Lit.Textured | Lit.Fog | Lit.VertexFog) },
        { (int)(Lit.Textured | Lit.Fog), true, 0f, (int)(Lit.Textured | Lit.Fog | Lit.VertexLight) },
        { (int)(Lit.Textured), true, 100f, (int)(Lit.Textured | Lit.VertexLight) },                     // no fog, none to move
        { (int)(Lit.Lamps | Lit.Fog), true, 100f, (int)(Lit.Lamps | Lit.Fog) },                         // lamps need the pixel's place and normal
        { (int)(Lit.Windows | Lit.Fog), true, 100f, (int)(Lit.Windows | Lit.Fog | Lit.VertexFog) },     // windows need the pixel's normal
        { (int)(Lit.Unlit | Lit.Fog), true, 100f, (int)(Lit.Unlit | Lit.Fog | Lit.VertexFog) },         // no light to move
    };

    [Theory, MemberData(nameof(Variants))]
    public void A_draw_takes_the_vertex_variants_its_mesh_and_features_allow(int asked, bool flat, float distance, int drawn)
    {
        var shape = new VertexShading.Shape(flat, 2f);
        Assert.Equal((Lit)drawn, VertexShading.Apply((Lit)asked, shape, 1f, distance, 0.0032f));
    }

    [Fact]
    public void A_placement_stretches_edges_by_its_longest_scaled_axis_and_counts_in_the_fog_test()
    {
        var m = MeshFactory.At(new Vector3(40, 0, 9), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0), new Vector3(1, 12, 2));
        Assert.Equal(12f, VertexShading.LargestStretch(m), 3);
        var small = new VertexShading.Shape(true, 2f);
        Assert.True(VertexShading.Apply(Lit.Fog, small, 1f, 20f, 0.0032f).HasFlag(Lit.VertexFog));
        Assert.False(VertexShading.Apply(Lit.Fog, small, 12f, 20f, 0.0032f).HasFlag(Lit.VertexFog));
    }
}
