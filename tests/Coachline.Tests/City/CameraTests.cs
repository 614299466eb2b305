/*
 * Checks the vehicle camera in the loaded city scene, once over a long random drive and once with
 * the bus held still. Both tests open the scene through CityDriver, enter free driving, and
 * collect the building boxes once, to compare with the camera's position after a step. The drive
 * test follows a seeded walk over the street grid with an autopilot while simulated mouse input
 * disturbs the view, and judges frame by frame. The standing test compares camera distances
 * before, during and after a single drag.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Xunit;
using Xunit.Abstractions;

namespace Coachline.Tests.City;

/// <summary>The bus's camera on the city's streets: never inside a building, never losing the bus.</summary>
public class CameraTests(ITestOutputHelper output)
{
    /// <summary>A walk of <paramref name="streets"/> streets from the depot, turning at random at each junction but never back.</summary>
    static CityLevel Walk(int seed, int streets)
    {
        var rng = new Random(seed);
        // The first street is fixed, so the walk has a previous junction to exclude from its first
        // random choice. A path of n streets needs n + 1 junctions: 4 streets give 5 entries.
        var path = new List<(int i, int j)> { (3, 2), (3, 3) };
        while (path.Count < streets + 1)
        {
            var (pi, pj) = path[^2];
            var (ci, cj) = path[^1];
            // Only the previous junction and those off the grid are dropped. Even a corner has two
            // neighbours, so one is left to pick and the draw never faces an empty list.
            var next = new[] { (ci + 1, cj), (ci - 1, cj), (ci, cj + 1), (ci, cj - 1) }
                .Where(n => n != (pi, pj) && n.Item1 is >= 0 and < CityGrid.Lines && n.Item2 is >= 0 and < CityGrid.Lines).ToList();
            path.Add(next[rng.Next(next.Count)]);
        }
        return new CityLevel(99, path.ToArray(), 0.35f, streets - 1, 0.5f, 0.5f, 1);
    }

    /// <summary>Free driving from the depot, with the key help (which opens on the first drive) closed again.</summary>
    static void FreeDrive(CityDriver d)
    {
        d.Host.Press("JobPanel/FreeDrive");
        // Showing the canvas is not enough: a kinematic body would not answer to driving, so both
        // conditions are awaited before a test goes on.
        d.Host.Until(() => d.Shown("KovCanvas") && !d.Body.kinematic, 3, "free driving");
        d.CloseKeyHelp();
    }

    /// <summary>Every building's box, as (centre, half size, inverse turn).</summary>
    static List<(Vector3 c, Vector3 h, Quaternion inv)> Buildings(TestHost h) =>
        h.Scene.allObjects.Where(o => o.name == "Buildings" && o.IsShown)
            .Select(o => o.Get<BoxCollider>()!)
            .Select(b => (b.transform.ToWorldPoint(b.center), b.size / 2, Quaternion.Inverse(b.transform.rotation))).ToList();

    static bool Inside(Vector3 p, List<(Vector3 c, Vector3 h, Quaternion inv)> boxes) => boxes.Any(b =>
    {
        // Turning the offset into the box's own axes lets a rotated building be tested with three
        // plain comparisons. They are strict, so a point exactly on a wall counts as outside.
        var l = Vector3.Transform(p - b.c, b.inv);
        return MathF.Abs(l.X) < b.h.X && MathF.Abs(l.Y) < b.h.Y && MathF.Abs(l.Z) < b.h.Z;
    });

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void Over_a_drive_with_the_view_swung_round_the_camera_never_ends_inside_a_building_and_keeps_the_bus_in_sight(int seed)
    {
        var d = CityDriver.Open();
        var h = d.Host;
        FreeDrive(d);
        var cam = d.Bus.GetInChildren<VehicleCamera>()!;
        var camera = cam.Get<Camera>()!;
        var boxes = Buildings(h);
        // With an empty list Inside would be false everywhere and the building check would pass
        // without testing anything.
        Assert.True(boxes.Count > 50, "the city has its buildings");

        var walk = Walk(seed, 4);
        var route = CityLevels.Route(walk, 0, walk.StartT, walk.Streets - 1, 0.6f, arriveInBay: false, leaveBay: false);
        var ap = new Autopilot(route);
        d.Vehicle.driver = ap;
        var rng = new Random(seed);
        var centre = new Vector2(h.Runtime.ScreenWidth * 0.5f, h.Runtime.ScreenHeight * 0.4f);
        int frames = 0, pulled = 0, far = 0, swung = 0;
        float worst = 0;
        // The cap of 9000 frames ends a drive that gets stuck; the Finished assertion after the
        // loop then reports it.
        while (!ap.Finished && frames < 60 * 150)
        {
            // Now and then the player swings the view round with the mouse, zooms, or changes view.
            if (frames % 180 == 90)
            {
                switch (rng.Next(4))
                {
                    case 0 or 1:
                        // Sideways the drag spans -500 to 500 pixels, vertically -45 to 105.
                        float dx = (rng.NextSingle() * 2 - 1) * 500, dy = (rng.NextSingle() - 0.3f) * 150;
                        h.Input.SetPointer(centre, true);
                        // The drag is spread over 20 frames, each checked and counted. A swing
                        // begun at frame 90 leaves the count at 111 after the outer step, so the
                        // next disturbance still falls on frame 270.
                        for (int i = 1; i <= 20; i++) { h.Input.SetPointer(centre + new Vector2(dx, dy) * (i / 20f), true); h.Step(); frames++; Check(); }
                        h.Input.SetPointer(centre + new Vector2(dx, dy), false);
                        swung++;
                        break;
                    case 2:
                        h.Input.SetPointer(centre, false);
                        h.Input.Scroll = rng.Next(2) == 0 ? -4 : 3;
                        break;
                    default:
                        cam.cameraMode = cam.cameraMode == VehicleCamera.Chase ? VehicleCamera.Far : VehicleCamera.Chase;
                        break;
                }
            }
            h.Step();
            frames++;
            Check();
        }

        void Check()
        {
            var p = cam.transform.position;
            Assert.False(Inside(p, boxes), $"frame {frames}: the camera stands inside a building at {p} (bus at {d.Bus.transform.position}, mode {cam.cameraMode}, orbit {cam.OrbitDegrees:0})");
            if (cam.PulledIn) pulled++;
            if (cam.cameraMode == VehicleCamera.Far) far++;
            // The bus's middle stays in the picture, well inside its edges.
            var local = cam.transform.ToLocalPoint(d.Bus.transform.position + Vector3.UnitY * 1.5f);
            float tanV = MathF.Tan(camera.fieldOfView / 2 * MathUtil.Deg2Rad), tanH = tanV * h.Runtime.ScreenWidth / h.Runtime.ScreenHeight;
            // 0 is the middle of the picture and 1 its border. With a 60 degree field of view, a
            // point 10 m ahead and 2 m up gives 2 / (10 * 0.577), about 0.35. A bus behind the
            // camera gives infinity, which fails the limit.
            float edge = local.Z > 0 ? MathF.Max(MathF.Abs(local.X) / (local.Z * tanH), MathF.Abs(local.Y) / (local.Z * tanV)) : float.PositiveInfinity;
            worst = MathF.Max(worst, edge);
            Assert.True(edge < 0.8f, $"frame {frames}: the bus is {edge:0.00} of the way to the edge of the view (mode {cam.cameraMode}, orbit {cam.OrbitDegrees:0})");
        }

        output.WriteLine($"seed {seed}: {frames} frames, pulled in on {pulled}, far view on {far}, {swung} swings, the bus at most {worst:0.00} of the way to the edge");
        Assert.True(ap.Finished, $"the drive did not end: {ap.mode}, {ap.DistanceToGo:0} m to go");
        // These last conditions make sure the run met obstacles, the far view and swings; without
        // them a quiet drive would prove little.
        Assert.True(pulled > 0, "the drive never put anything between the camera and the bus");
        Assert.True(far > 0 && swung > 0);
    }

    [Fact]
    public void Beside_a_building_the_chase_view_pulls_in_at_once_and_eases_back_when_clear()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        FreeDrive(d);
        var cam = d.Bus.GetInChildren<VehicleCamera>()!;
        var boxes = Buildings(h);
        // The bus stands in the lane, its back to the kerb-side buildings: swing the view right round to the buildings' side.
        d.Body.kinematic = true;
        var depot = CityLayout.Depot;
        d.Body.position = depot.Position;
        // The camera gets 30 frames to settle, because the distance measured next is the baseline
        // for both later comparisons.
        h.Frames(30);
        float behind = Vector3.Distance(cam.transform.position, d.Bus.transform.position);
        Assert.False(cam.PulledIn);

        var centre = new Vector2(640, 300);
        h.Input.SetPointer(centre, true);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Input.SetPointer(centre - new Vector2(30 * i, 0), true); h.Step(); } // 90 degrees round: the view goes out over the buildings on the bus's right
        // No frames are added after the drag, so a camera that only eased inwards later would fail
        // here.
        Assert.True(cam.PulledIn, $"the view swung to {cam.OrbitDegrees:0} degrees without pulling in");
        float close = Vector3.Distance(cam.transform.position, d.Bus.transform.position);
        Assert.True(close < behind - 3, $"pulled in only to {close:0.0} m from {behind:0.0} m");
        Assert.False(Inside(cam.transform.position, boxes));

        h.Input.SetPointer(centre - new Vector2(300, 0), false);
        h.Seconds(4);
        // The comparison is exact: after release the orbit has to arrive at 0 within the 4
        // seconds, not merely come near it.
        Assert.Equal(0f, cam.OrbitDegrees);
        Assert.False(cam.PulledIn);
        Assert.InRange(Vector3.Distance(cam.transform.position, d.Bus.transform.position), behind - 0.5f, behind + 0.5f);
    }
}
