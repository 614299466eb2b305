using System.Numerics;
using Coachline.Desktop.Render;
using Xunit;

namespace Coachline.Tests.Rendering;

/// <summary>Vertex normals go to the GPU as three signed 10-bit fractions in one word.</summary>
public class PackedNormalTests
{
    public static TheoryData<Vector3, Vector3> Cases => new()
    {
        { Vector3.UnitX, Vector3.UnitX },
        { -Vector3.UnitY, -Vector3.UnitY },
        { -Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.Normalize(new Vector3(1, -2, 3)), Vector3.Normalize(new Vector3(1, -2, 3)) },
        { new Vector3(-0.001f, 0.0004f, 0), Vector3.Zero },             // below a step: zero, sign or not
        { new Vector3(5, -5, 0.5f), new Vector3(1, -1, 0.5f) },         // beyond the unit: held at its edge
        { new Vector3(float.NaN, 1, 0), Vector3.UnitY },                // a broken normal does not spill into its neighbours' bits
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_normal_comes_back_within_a_step(Vector3 given, Vector3 expected)
    {
        uint p = GpuVertex.PackNormal(given);
        Assert.Equal(0u, p >> 30); // the fourth field stays clear
        var back = GpuVertex.UnpackNormal(p);
        Assert.True(Vector3.Distance(back, expected) <= 1.5f / 511f, $"{given} came back as {back}");
    }

    [Fact]
    public void Every_step_of_a_field_survives_the_trip()
    {
        for (int i = -511; i <= 511; i++)
        {
            var n = new Vector3(i / 511f, -i / 511f, i / 511f);
            var back = GpuVertex.UnpackNormal(GpuVertex.PackNormal(n));
            Assert.Equal(n.X, back.X, 5); Assert.Equal(n.Y, back.Y, 5); Assert.Equal(n.Z, back.Z, 5);
        }
    }
}
