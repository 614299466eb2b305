/*
 * Checks which stop lines make a vehicle wait. Each test builds a scene with one line and asks
 * StopLine.ClosedAhead from the origin looking along +Z with a range of 50; the answer is the
 * distance to the line, or null when nothing holds the vehicle.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class StopLineTests
{
    readonly TestHost _host = new();

    /// <summary>
    /// The heading is in degrees about the vertical axis: 0 is for traffic along +Z, 180 for the
    /// opposite way.
    /// </summary>
    StopLine Line(Vector3 at, float heading, bool closed)
    {
        var go = new SceneObject("Line");
        go.transform.position = at;
        go.transform.rotation = MathUtil.Euler(0, heading, 0);
        var l = go.Add<StopLine>();
        l.closed = closed;
        return l;
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true, 20f)]      // ahead, same direction, closed
    [InlineData(0f, 0f, 20f, false, null)]    // open
    [InlineData(0f, 180f, 20f, true, null)]   // for the other direction of travel
    [InlineData(0f, 0f, -5f, true, null)]     // already behind the vehicle
    [InlineData(6f, 0f, 20f, true, null)]     // beside the vehicle's path, wider than the line
    [InlineData(3f, 0f, 20f, true, 20f)]      // within its half width
    [InlineData(0f, 0f, 80f, true, null)]     // beyond the range asked about
    public void A_vehicle_sees_only_closed_lines_ahead_on_its_way(float x, float heading, float z, bool closed, float? expected)
    {
        _host.Session.BuildList.AddExtra("lines", _ => Line(new Vector3(x, 0, z), heading, closed));
        _host.Load("lines");
        Assert.Equal(expected, StopLine.ClosedAhead(Vector3.Zero, Vector3.UnitZ, 50f));
    }

    [Fact]
    public void A_hidden_line_or_one_of_an_unloaded_scene_holds_nobody()
    {
        // Kept from the scene builder so that the test can hide and show the line after loading.
        StopLine? line = null;
        _host.Session.BuildList.AddExtra("lines", _ => line = Line(new Vector3(0, 0, 10), 0, true));
        _host.Session.BuildList.AddExtra("empty", _ => new SceneObject("Nothing"));
        _host.Load("lines");
        Assert.Equal(10f, StopLine.ClosedAhead(Vector3.Zero, Vector3.UnitZ, 50f));
        line!.sceneObject.Hide();
        Assert.Null(StopLine.ClosedAhead(Vector3.Zero, Vector3.UnitZ, 50f));
        line.sceneObject.Show();
        _host.Load("empty");
        // StopLine.All is static, so a line has to leave it with its scene, or it would go on
        // stopping vehicles in the next one.
        Assert.Empty(StopLine.All);
    }
}
