/*
 * Checks LightTiles by sampling: points of a lamp's sphere or cone are drawn at random, and each
 * must fall inside the pixel rectangle or the reach sphere computed for that lamp. Camera supplies
 * the view and projection for the perspective tests. ScreenRect gives the looser box that
 * TangentRect is measured against, and TangentRect returns false where its outline does not apply.
 * The random seeds are fixed, so a failure repeats with the same points.
 */
using System.Numerics;
using Coachline.Desktop.Render;
using Xunit;

namespace Coachline.Tests.Rendering;

/// <summary>Which part of the screen a lamp can light: never less than it lights, and not the whole screen for a lamp beside the camera.</summary>
public class LightTilesTests
{
    const int W = 1280, H = 720;

    static (Matrix4x4 view, Matrix4x4 proj) Camera(Vector3 at, float yawDeg, float pitchDeg)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, 0);
        // The inverse of the camera's pose, for row vectors: the offset is taken off first, then
        // the turn is undone. The conjugate inverts the rotation only because the quaternion has
        // unit length.
        var view = Matrix4x4.CreateTranslation(-at) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        // Without the cast, 1280 / 720 would be integer division and give an aspect of 1.
        return (view, SceneRenderer.Projection(60, (float)W / H, 0.3f, 500));
    }

    // Lamps before a camera at (0, 3, 0) looking along +z a little down: ahead, to the side, near, far.
    public static TheoryData<float, float, float, float> Lamps => new()
    {
        { 0, 2, 20, 5 }, { -8, 6, 12, 10 }, { 6, 0, 25, 18 }, { 30, 4, 120, 18 }, { 0, 0, 60, 40 }, { -3, 1, 9, 6 },
    };

    [Theory, MemberData(nameof(Lamps))]
    public void The_outline_holds_every_point_of_the_sphere_that_is_on_screen(float x, float y, float z, float r)
    {
        var (view, proj) = Camera(new Vector3(0, 3, 0), 0, 8);
        var viewProj = view * proj;
        var sphere = new Vector4(x, y, z, r);
        Assert.True(LightTiles.ScreenRect(viewProj, 0.3f, sphere, W, H, out int bx0, out int by0, out int bx1, out int by1));
        Assert.True(LightTiles.TangentRect(view, proj, 0.3f, sphere, W, H, out int x0, out int y0, out int x1, out int y1));
        var rng = new Random(5);
        for (int i = 0; i < 4000; i++)
        {
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var q = Vector4.Transform(new Vector4(new Vector3(x, y, z) + d * r, 1), viewProj);
            // The perspective divide gives -1..1, which maps to pixels, so 0 lands on 640, 360.
            // Each lamp in the table lies wholly ahead of the camera, the closest starting about
            // 1.5 units away, so W does not reach zero.
            float px = (q.X / q.W * 0.5f + 0.5f) * W, py = (q.Y / q.W * 0.5f + 0.5f) * H;
            if (px < 0 || px >= W || py < 0 || py >= H) continue;
            // Both ends of the rectangle are inclusive, which is why the areas below add 1 to each
            // side.
            Assert.InRange((int)px, x0, x1);
            Assert.InRange((int)py, y0, y1);
        }
        // Never wider than the box round the sphere; the two are cut to what they share.
        Assert.True((x1 - x0 + 1) * (y1 - y0 + 1) <= (bx1 - bx0 + 1) * (by1 - by0 + 1));
    }

    [Fact]
    public void A_lamp_near_the_camera_takes_much_less_than_its_box()
    {
        var (view, proj) = Camera(new Vector3(0, 3, 0), 0, 8);
        var sphere = new Vector4(-4, 2, 14, 9);
        LightTiles.ScreenRect(view * proj, 0.3f, sphere, W, H, out int bx0, out int by0, out int bx1, out int by1);
        LightTiles.TangentRect(view, proj, 0.3f, sphere, W, H, out int x0, out int y0, out int x1, out int y1);
        Assert.True((x1 - x0 + 1) * (y1 - y0 + 1) < 0.7 * (bx1 - bx0 + 1) * (by1 - by0 + 1), $"{x0}..{x1} x {y0}..{y1} against {bx0}..{bx1} x {by0}..{by1}");
    }

    [Theory]
    [InlineData(0, 3, 1, 4)]   // round the camera
    [InlineData(0, 3, -20, 5)] // behind it
    public void A_sphere_not_wholly_in_front_is_left_to_the_box(float x, float y, float z, float r)
    {
        // With no pitch, depth is simply z: the first sphere spans -3 to 5 and so crosses the near
        // plane, the second -25 to -15.
        var (view, proj) = Camera(new Vector3(0, 3, 0), 0, 0);
        Assert.False(LightTiles.TangentRect(view, proj, 0.3f, new Vector4(x, y, z, r), W, H, out _, out _, out _, out _));
    }

    [Fact]
    public void An_orthographic_view_is_left_to_the_box()
    {
        var view = Matrix4x4.Identity;
        var proj = SceneRenderer.Orthographic(100, 1, 0.1f, 50);
        Assert.False(LightTiles.TangentRect(view, proj, 0.1f, new Vector4(0, 0, 10, 3), W, H, out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(55f, 35f)]  // a bus's dipped beam
    [InlineData(40f, 80f)]  // its full beam
    [InlineData(110f, 20f)]
    [InlineData(150f, 20f)] // wider than 120 degrees: the light's own sphere
    public void A_spot_light_s_reach_holds_its_whole_cone(float angleDeg, float range)
    {
        float half = angleDeg / 2 * MathF.PI / 180;
        var at = new Vector3(3, 1, -2);
        var dir = Vector3.Normalize(new Vector3(0.2f, -0.1f, 1));
        var reach = LightTiles.Reach(at, range, dir, MathF.Cos(half));
        var centre = new Vector3(reach.X, reach.Y, reach.Z);
        Assert.True(reach.W <= range + 1e-4f);
        // A sphere through the cone's tip and rim has radius range / (2 cos half): 0.87 of the
        // range at 110 degrees, the whole range at 120.
        if (angleDeg < 120) Assert.True(reach.W < range * 0.9f, $"reach {reach.W}");
        // Points of the lit sector: within the range and the outer cone.
        var rng = new Random(9);
        for (int i = 0; i < 4000; i++)
        {
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            if (Vector3.Dot(d, dir) < MathF.Cos(half)) continue;
            // The square root crowds points towards the far end: a draw of 0.25 already lands at
            // half the range.
            var p = at + d * range * MathF.Sqrt(rng.NextSingle());
            Assert.True(Vector3.Distance(p, centre) <= reach.W * 1.0001f, $"{p} outside the reach {reach}");
        }
        Assert.True(Vector3.Distance(at + dir * range, centre) <= reach.W * 1.0001f);
    }

    [Fact]
    public void A_point_light_reaches_its_range_round_itself()
    {
        // No cosine is as low as -2, so no direction falls outside the cone.
        Assert.Equal(new Vector4(1, 2, 3, 18), LightTiles.Reach(new Vector3(1, 2, 3), 18, Vector3.UnitZ, -2));
    }
}
