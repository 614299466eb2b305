/*
 * Measures where the follow camera settles relative to a bare transform that the tests move
 * directly, with no physics involved. The constructor loads a scene holding only the target and
 * the camera, and xUnit builds a new instance for each test case, so each starts from the same
 * pose. A test changes the mode or the rotation, lets frames run, and reads the result through
 * Offset.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Vehicle;

/// <summary>Where the follow camera sits against a bus that is moved by hand.</summary>
public class CameraTests
{
    readonly TestHost _h = new();
    Transform _bus = null!;
    VehicleCamera _cam = null!;

    public CameraTests()
    {
        _h.Session.BuildList.AddExtra("camera", _ =>
        {
            _bus = new SceneObject("Bus").transform;
            _bus.position = new Vector3(10, 0, 20);
            _cam = new SceneObject("Camera").Add<VehicleCamera>();
            _cam.target = _bus;
        });
        _h.Load("camera");
    }

    /// <summary>Metres behind the bus along its heading on the ground, and metres above it.</summary>
    (float behind, float above) Offset()
    {
        // The heading is flattened so that pitch does not count as distance. With the bus at (10,
        // 0, 20) facing +Z and the camera at (10, 5, 7), d is (0, 5, -13), giving 13 behind and 5
        // above.
        var d = _cam.transform.position - _bus.position;
        var f = _bus.forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        return (-Vector3.Dot(d, flat), d.Y);
    }

    [Theory]
    [InlineData(VehicleCamera.Chase, 11f, 15f, 4f, 6f)]
    [InlineData(VehicleCamera.Far, 25f, 31f, 16f, 20f)]
    public void Each_outside_view_keeps_its_own_distance_and_height(int mode, float minBehind, float maxBehind, float minAbove, float maxAbove)
    {
        _cam.cameraMode = mode;
        _h.Seconds(1);
        var (behind, above) = Offset();
        Assert.InRange(behind, minBehind, maxBehind);
        Assert.InRange(above, minAbove, maxAbove);
        // It looks at the bus: the bus is ahead of the camera.
        Assert.True(Vector3.Dot(_cam.transform.forward, _bus.position - _cam.transform.position) > 0);
    }

    [Fact]
    public void A_bus_pitched_up_a_ramp_does_not_drag_the_camera_down()
    {
        _bus.rotation = MathUtil.Euler(-20, 0, 0); // nose up
        _h.Seconds(1);
        var (behind, above) = Offset();
        // These are the limits of the level Chase view, so the pitch must make no difference.
        Assert.InRange(behind, 11f, 15f);
        Assert.InRange(above, 4f, 6f);
    }

    [Fact]
    public void After_a_sudden_turn_the_camera_swings_round_over_time_rather_than_jumping()
    {
        _h.Seconds(1);
        _bus.rotation = MathUtil.Euler(0, 90, 0);
        _h.Step();
        var (behind, _) = Offset();
        // Just after a 90 degree turn the old camera spot lies beside the bus, so behind starts
        // near 0; a jump would show about 13 at once.
        Assert.True(behind < 8f, $"already {behind:0.0} m behind the new heading after one frame");
        _h.Seconds(3);
        (behind, _) = Offset();
        Assert.InRange(behind, 12.5f, 13.5f);
    }
}
