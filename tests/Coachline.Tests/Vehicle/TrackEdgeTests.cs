using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Vehicle;

public class TrackEdgeTests
{
    /// <summary>The track has no way back to the menu, so a bus that leaves the field would fall for ever.</summary>
    [Theory]
    [InlineData(0f, 270f, 0f)]
    [InlineData(180f, -270f, 0f)]
    [InlineData(90f, 0f, 270f)]
    [InlineData(-90f, 0f, -270f)]
    public void Driving_flat_out_at_the_edge_of_the_field_keeps_the_bus_on_it(float heading, float z, float x)
    {
        var t = new Track();
        t.PlaceAt(new System.Numerics.Vector3(x, 0, z), heading);
        t.Hold(Key.W, true);
        float lowest = float.MaxValue;
        t.Run(20, () => lowest = MathF.Min(lowest, t.Position.Y));
        Assert.True(lowest > -1f, $"the bus fell to {lowest} m, now at {t.Position}");
        Assert.InRange(MathF.Abs(t.Position.X), 0f, 300f);
        Assert.InRange(MathF.Abs(t.Position.Z), 0f, 300f);
    }
}
