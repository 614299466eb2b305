/*
 * Drives the bus on the proving ground with simulated keys and checks the motion that results.
 * Each test makes its own Track, which loads the ground and lets the bus settle, then optionally
 * places it, holds keys, and runs frames or waits for a condition with a time limit. Figures are
 * written to the test output before most of the checks, so a failed run still shows what the bus
 * did. Many tests track the lowest up.Y, the cosine of the tilt: 1 is level, 0.98 about 11 degrees
 * and 0.9 about 26.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Coachline.Tests.Vehicle;

public class DrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void Five_seconds_of_throttle_move_the_bus_forward_a_plausible_distance()
    {
        var t = new Track();
        var start = t.Position;
        float minUp = 1f;
        t.Hold(Key.W, true);
        // Sampled after every frame, because a brief pitch during the launch would be gone by the
        // end of the run.
        t.Run(5.0, () => minUp = MathF.Min(minUp, t.T.up.Y));
        t.Hold(Key.W, false);
        var d = t.Position - start;
        output.WriteLine($"5 s of throttle: {d.Z:0.0} m, {t.Bus.speedKmh:0.0} km/h");
        Assert.InRange(d.Z, 15f, 60f);
        Assert.InRange(MathF.Abs(d.X), 0f, 0.5f);
        Assert.InRange(t.Bus.speedKmh, 20f, 70f);
        Assert.True(minUp > 0.98f, $"pitched to up.y {minUp}");
    }

    [Fact]
    public void Top_speed_is_governed_near_70_kmh_and_reverse_near_15()
    {
        var t = new Track();
        // From the far end of the field, so the run has half a kilometre.
        t.PlaceAt(new Vector3(0, 0, -280f));
        float top = 0f, at20 = 0f;
        t.Hold(Key.W, true);
        int frame = 0;
        // Run steps 60 frames a second, so frame 1200 is the 20 second mark; that reading is only
        // reported, while top is checked.
        t.Run(30, () => { top = MathF.Max(top, t.Bus.speedKmh); if (++frame == 20 * 60) at20 = t.Bus.speedKmh; });
        t.Hold(Key.W, false);
        output.WriteLine($"top speed {top:0.0} km/h ({at20:0.0} after 20 s), {t.Position.Z + 280f:0} m run");
        Assert.InRange(top, 60f, 71.5f);
        Assert.InRange(t.Bus.speedKmh, 60f, 71.5f);

        // A second Track gives reverse a standing start, since the first bus is still rolling
        // fast.
        var r = new Track();
        r.Hold(Key.S, true);
        r.H.Seconds(8);
        r.Hold(Key.S, false);
        output.WriteLine($"reverse {r.Bus.speedKmh:0.0} km/h");
        // Speed is signed, so reversing reads below zero and the governed limit is the lower
        // bound.
        Assert.InRange(r.Bus.speedKmh, -15.8f, -8f);
        Assert.True(r.Position.Z < -5f, $"reversed to z {r.Position.Z}");
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    public void Steering_turns_the_bus_the_way_it_is_steered(Key key, int sign)
    {
        var t = new Track();
        t.Hold(Key.W, true);
        t.H.Seconds(2);
        float before = t.Heading;
        t.Hold(key, true);
        t.H.Seconds(3);
        t.Hold(key, false);
        t.Hold(Key.W, false);
        // Left turns lower the heading, so the sign makes both directions positive: from 0 to -60
        // with sign -1 gives 60. Heading jumps at 180 degrees, so the turn has to stay within half
        // a circle.
        float turned = (t.Heading - before) * sign;
        output.WriteLine($"{key}: turned {turned:0} degrees at {t.Bus.speedKmh:0} km/h");
        Assert.InRange(turned, 25f, 200f);
        Assert.True(t.T.up.Y > 0.95f);
    }

    [Fact]
    public void Braking_from_50_kmh_stops_the_bus_in_a_bus_like_distance()
    {
        var t = new Track();
        t.Hold(Key.W, true);
        t.H.Until(() => t.Bus.speedKmh >= 50f, 30, "50 km/h");
        t.Hold(Key.W, false);
        float from = t.Position.Z;
        t.Hold(Key.S, true);
        // S brakes only while the bus rolls forwards and reverses it at a standstill, so the key
        // must come up as soon as the speed is near zero.
        t.H.Until(() => MathF.Abs(t.Bus.speedKmh) < 0.5f, 10, "stopped");
        t.Hold(Key.S, false);
        float distance = t.Position.Z - from;
        output.WriteLine($"stopping distance from 50 km/h: {distance:0.0} m");
        Assert.InRange(distance, 8f, 30f);
        // Let go at a standstill: it stays put rather than creeping or reversing.
        float z = t.Position.Z;
        t.H.Seconds(2);
        Assert.InRange(t.Position.Z - z, -0.1f, 0.1f);
    }

    [Fact]
    public void Handbrake_holds_and_stops_the_bus()
    {
        var t = new Track();
        t.Hold(Key.W, true);
        t.H.Seconds(4);
        t.Hold(Key.W, false);
        t.Hold(Key.Space, true);
        t.H.Until(() => MathF.Abs(t.Bus.speedKmh) < 0.5f, 8, "stopped on the handbrake");
        t.Hold(Key.Space, false);
        Assert.True(t.T.up.Y > 0.95f);
    }

    [Fact]
    public void A_kinematic_bus_stays_put_while_the_throttle_is_held()
    {
        var t = new Track();
        t.Body.kinematic = true;
        var p = t.Position;
        t.Hold(Key.W, true);
        t.Hold(Key.D, true);
        t.H.Seconds(3);
        // Both throttle and steering are held here, so neither may move a kinematic body; the keys
        // stay down for the release below.
        Assert.True(Vector3.Distance(p, t.Position) < 0.01f, $"moved {Vector3.Distance(p, t.Position)} m");
        // Released again, the held throttle drives it off.
        t.Body.kinematic = false;
        t.H.Seconds(2);
        Assert.True(t.Position.Z > p.Z + 1f);
    }

    [Fact]
    public void A_disabled_controller_applies_no_forces()
    {
        var t = new Track();
        var p = t.Position;
        t.Bus.enabled = false;
        t.Hold(Key.W, true);
        t.H.Seconds(2);
        var moved = t.Position - p;
        // Only ground movement counts, so a change in height does not fail the test.
        Assert.True(MathF.Abs(moved.X) + MathF.Abs(moved.Z) < 0.2f, $"moved by {moved}");
    }

    /// <summary>
    /// The names are keys as well as labels: the test picks the lane and the starting offset by
    /// comparing these strings, and a name it does not recognise starts at the beginning of the
    /// kerb lane.
    /// </summary>
    public static TheoryData<string, float> Obstacles => new()
    {
        { "kerb across", 30f },
        { "kerb across", 55f },
        { "kerb at a slant", 30f },
        { "kerb under one side", 25f },
        { "ramp", 25f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Driving_over_kerbs_and_the_ramp_leaves_the_bus_upright(string obstacle, float kmh)
    {
        var t = new Track();
        var lane = obstacle == "ramp" ? Scenes.ProvingGround.RampLane : Scenes.ProvingGround.KerbLane;
        // Offsets run along the lane, so the slanted kerb starts 30 m in and the one-sided kerb 55
        // m in, while the others start at the lane's origin.
        t.PlaceAt(lane + new Vector3(0, 0, obstacle == "kerb at a slant" ? 30f : obstacle == "kerb under one side" ? 55f : 0f));
        float minUp = 1f, maxY = 0f;
        t.Hold(Key.W, true);
        t.Run(15, () =>
        {
            minUp = MathF.Min(minUp, t.T.up.Y);
            maxY = MathF.Max(maxY, t.Position.Y);
            // Hold the test speed: throttle below it, coast above.
            t.Hold(Key.W, t.Bus.speedKmh < kmh);
        });
        t.Hold(Key.W, false);
        output.WriteLine($"{obstacle}: lowest up.y {minUp:0.000}, highest {maxY:0.00} m, ended at z {t.Position.Z - lane.Z:0}");
        Assert.True(minUp > 0.9f, $"{obstacle}: up.y fell to {minUp}");
        // Distance is taken from the lane's origin, not from the starting point, so a bus placed
        // 30 m in has 30 m more to cover.
        Assert.True(t.Position.Z - lane.Z > 60f, $"{obstacle}: stuck at {t.Position}");
        // Distance alone would also pass for a bus that drove round the ramp, so the height it
        // reached is checked too.
        if (obstacle == "ramp") Assert.True(maxY > Scenes.ProvingGround.RampHeight * 0.8f, "the bus went over the ramp, not past it");
    }

    [Fact]
    public void Full_lock_at_60_kmh_stays_on_its_wheels()
    {
        var t = new Track();
        t.PlaceAt(new Vector3(0, 0, -280f));
        t.Hold(Key.W, true);
        // The run starts at z -280 to leave enough field to reach this speed before the turn.
        t.H.Until(() => t.Bus.speedKmh >= 60f, 40, "60 km/h");
        t.Hold(Key.W, false);
        float minUp = 1f, start = t.Heading;
        t.Hold(Key.D, true);
        t.Run(4, () => minUp = MathF.Min(minUp, t.T.up.Y));
        t.Hold(Key.D, false);
        output.WriteLine($"full lock at 60 km/h: lowest up.y {minUp:0.000}, turned {t.Heading - start:0} degrees, now {t.Bus.speedKmh:0} km/h");
        Assert.True(minUp > 0.9f, $"up.y fell to {minUp}");
        Assert.True(t.Heading - start > 20f);
    }

    [Fact]
    public void Running_into_a_wall_stops_the_bus_without_flipping_it()
    {
        var t = new Track();
        t.PlaceAt(new Vector3(0, 0, 200f));
        float minUp = 1f;
        t.Hold(Key.W, true);
        t.Run(10, () => minUp = MathF.Min(minUp, t.T.up.Y));
        t.Hold(Key.W, false);
        t.H.Seconds(2);
        output.WriteLine($"wall: stopped at z {t.Position.Z:0.00}, lowest up.y {minUp:0.000}");
        // Checked before the range so that a position blown up by the collision is reported as
        // such.
        Assert.True(float.IsFinite(t.Position.Z));
        Assert.InRange(t.Position.Z, 240f, 256.5f);
        Assert.True(minUp > 0.9f, $"up.y fell to {minUp}");
    }

    [Fact]
    public void Let_go_on_the_ramp_the_bus_holds_instead_of_rolling_back()
    {
        var t = new Track();
        var lane = Scenes.ProvingGround.RampLane;
        t.PlaceAt(lane);
        // Creep up at walking pace until the front axle is well up the slope.
        for (int i = 0; i < 60 * 30 && t.Position.Z < lane.Z + Scenes.ProvingGround.RampZ + 1f; i++)
        {
            t.Hold(Key.W, t.Bus.speedKmh < 6f);
            t.H.Step();
        }
        t.Hold(Key.W, false);
        t.Hold(Key.S, true);
        t.H.Until(() => MathF.Abs(t.Bus.speedKmh) < 0.5f, 10, "stopped on the ramp");
        t.Hold(Key.S, false);
        // One step lets the released brake key take effect before the resting position is
        // recorded.
        t.H.Step();
        // The Y part of a unit forward vector is the sine of the pitch, so 3 degrees corresponds
        // to about 0.052.
        float pitch = MathF.Asin(t.T.forward.Y) * MathUtil.Rad2Deg;
        var p = t.Position;
        t.H.Seconds(3);
        output.WriteLine($"at z {p.Z - lane.Z:0.00} y {p.Y:0.00}: held at pitch {pitch:0.0} degrees, moved {Vector3.Distance(p, t.Position) * 100:0.0} cm");
        Assert.True(pitch > 3f, $"not on the slope: pitch {pitch}");
        Assert.True(Vector3.Distance(p, t.Position) < 0.05f);
    }
}
