/*
 * Verifies that an interpolated body is shown moving evenly between fixed physics steps without
 * changing the simulation. Two poses matter throughout: PhysicsBody.position is the true one,
 * while an interpolated body's transform holds, between steps, a shown pose up to one step behind.
 * Lanes builds a plain and an interpolated box with the same motion, so one is the yardstick for
 * the other, and StepProbe counts the steps that the EnterStep recorders note. The tests run
 * frames, then compare moves, teleports, zone events, raycasts and allocations; the last one
 * repeats the comparison with a driven bus.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Tests.Vehicle;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class PhysicsInterpolationTests
{
    /// <summary>
    /// Metres and radians per second: at 60 frames a second the shown box should move 0.167 m and
    /// turn 0.0167 rad a frame.
    /// </summary>
    const float Speed = 10f, Spin = 1f;

    /// <summary>Counts fixed steps and notes what the transforms hold while scripts run in them.</summary>
    sealed class StepProbe : Behaviour
    {
        public int steps;
        public Transform a = null!, b = null!;
        public float worstMismatch;
        public override void OnFixedStep()
        {
            steps++;
            // The lanes differ in z, so x alone is compared. If scripts saw the shown pose here
            // instead of the true one, the gap could reach one step's travel.
            worstMismatch = MathF.Max(worstMismatch, MathF.Abs(a.position.X - b.position.X));
        }
    }

    /// <summary>Notes the fixed step on which its body entered a zone.</summary>
    sealed class EnterStep : Behaviour
    {
        public StepProbe probe = null!;
        /// <summary>
        /// -1 marks an event that has not come yet; once set, a value stays, so a second touch
        /// cannot overwrite the first.
        /// </summary>
        public int enteredAt = -1, exitedAt = -1;
        public override void OnZoneEntered(Collider other) { if (enteredAt < 0) enteredAt = probe.steps; }
        public override void OnZoneLeft(Collider other) { if (exitedAt < 0) exitedAt = probe.steps; }
    }

    /// <summary>Two boxes sliding side by side without gravity or friction, one plain and one interpolated, each heading for a zone of its own.</summary>
    sealed class Lanes
    {
        public readonly TestHost H = new();
        public PhysicsBody Plain = null!, Smooth = null!;
        public StepProbe Probe = null!;

        /// <summary>
        /// The bodies and the probe are assigned inside the build callback and stay null until it
        /// runs, so the constructor loads the scene before it returns.
        /// </summary>
        public Lanes(bool zones = false, float spin = Spin)
        {
            H.Session.BuildList.AddExtra("lanes", _ =>
            {
                Plain = Slider("Plain", 0f, false, spin);
                Smooth = Slider("Smooth", 10f, true, spin);
                Probe = new SceneObject("Probe").Add<StepProbe>();
                Probe.a = Plain.transform;
                Probe.b = Smooth.transform;
                if (zones)
                {
                    Zone("ZonePlain", 0f);
                    Zone("ZoneSmooth", 10f);
                    Plain.sceneObject.Add<EnterStep>().probe = Probe;
                    Smooth.sceneObject.Add<EnterStep>().probe = Probe;
                }
            });
            H.Load("lanes");
        }

        static PhysicsBody Slider(string name, float z, bool mode, float spin)
        {
            var go = new SceneObject(name);
            go.transform.position = new Vector3(0, 1, z);
            go.Add<BoxCollider>();
            var rb = go.Add<PhysicsBody>();
            // Without gravity or angular drag, speed and spin stay constant, which lets the tests
            // predict a frame's move as speed times frame time.
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.interpolate = mode;
            rb.velocity = new Vector3(Speed, 0, 0);
            rb.angularVelocity = new Vector3(0, spin, 0);
            return rb;
        }

        static void Zone(string name, float z)
        {
            var go = new SceneObject(name);
            // The zone covers x from 6.8 to 7.8, so an unspun box reaching 0.5 m ahead of its
            // centre would enter after about 0.63 s and leave after about 0.83 s.
            go.transform.position = new Vector3(7.3f, 1, z);
            var c = go.Add<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(1, 1, 1);
        }
    }

    /// <summary>
    /// Turns the forward axis by q and measures its heading: 0 along +Z, while a quarter turn about
    /// Y gives +X and so π/2.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>
    /// Yaw jumps from π to -π, so a raw difference can be a full turn off: 3.14 to -3.13 gives
    /// -6.27, which wraps to 0.013. The 30 Hz row needs this, as its 120 frames turn the body 4
    /// rad.
    /// </summary>
    static float Wrap(float a) => MathF.IEEERemainder(a, 2 * MathF.PI);

    public static TheoryData<double[]> FrameRates => new()
    {
        new[] { 60.0 },
        new[] { 144.0 },
        new[] { 30.0 },
        // An uneven display: frames of differing lengths, some taking two steps.
        new[] { 60.0, 60.0, 45.0, 90.0, 30.0, 75.0 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Interpolated_body_advances_in_step_with_frame_time_while_a_plain_one_jumps_by_whole_steps(double[] rates)
    {
        var l = new Lanes();
        l.H.Frames(5);
        float stepMove = Speed * Clock.FixedStep;
        var stepCounts = new HashSet<int>();
        float px = l.Plain.transform.position.X, sx = l.Smooth.transform.position.X;
        float syaw = Yaw(l.Smooth.transform.rotation);
        for (int i = 0; i < 120; i++)
        {
            double dt = 1.0 / rates[i % rates.Length];
            l.H.Step(dt);
            float pnx = l.Plain.transform.position.X, snx = l.Smooth.transform.position.X;
            float snyaw = Yaw(l.Smooth.transform.rotation);

            float expected = Speed * (float)dt;
            Assert.True(MathF.Abs(snx - sx - expected) < 1e-3f, $"frame {i}: interpolated moved {snx - sx}, expected {expected}");
            Assert.True(MathF.Abs(Wrap(snyaw - syaw) - Spin * (float)dt) < 1e-3f, $"frame {i}: interpolated turned {Wrap(snyaw - syaw)}");
            // The plain body's move divided by one step's travel must be a whole number: 0 when no
            // step fell in the frame, 2 when two did.
            float steps = (pnx - px) / stepMove;
            Assert.True(MathF.Abs(steps - MathF.Round(steps)) < 1e-3f, $"frame {i}: plain moved {pnx - px}, not whole steps");
            stepCounts.Add((int)MathF.Round(steps));

            // What physics and scripts asking the body see is the true pose, the same for both.
            Assert.True(MathF.Abs(l.Smooth.position.X - l.Plain.position.X) < 1e-4f, $"frame {i}: true poses differ");
            Assert.True(l.Smooth.position.X >= snx - 1e-4f && l.Smooth.position.X - snx <= stepMove + 1e-4f,
                $"frame {i}: shown {snx} is not within a step behind the true {l.Smooth.position.X}");
            px = pnx; sx = snx; syaw = snyaw;
        }
        // If frames and steps ran in lockstep, the plain body would move evenly too and the test
        // would prove nothing about interpolation.
        Assert.True(stepCounts.Count > 1, "the plain body should move unevenly: " + string.Join(",", stepCounts));
        // Inside the fixed steps the interpolated transform holds the true pose.
        Assert.True(l.Probe.worstMismatch < 1e-4f, $"OnFixedStep saw the interpolated body {l.Probe.worstMismatch} m off");
        Assert.Equal(0, l.H.ErrorCount);
    }

    /// <summary>Carries a kinematic body along +X at <see cref="Speed"/> by MoveTo.</summary>
    sealed class KinematicMover : Behaviour
    {
        public override void OnFixedStep()
        {
            var rb = Get<PhysicsBody>()!;
            // The steady 10 m/s that the test expects depends on FrameTime reading as the step's
            // length inside OnFixedStep, not the frame's.
            rb.MoveTo(rb.position + new Vector3(Speed * Clock.FrameTime, 0, 0));
        }
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_interpolates_too()
    {
        var h = new TestHost();
        PhysicsBody rb = null!;
        h.Session.BuildList.AddExtra("mover", _ =>
        {
            var go = new SceneObject("Lift");
            go.Add<BoxCollider>();
            rb = go.Add<PhysicsBody>();
            rb.kinematic = true;
            rb.interpolate = true;
            go.Add<KinematicMover>();
        });
        h.Load("mover");
        h.Frames(5);
        float prev = rb.transform.position.X;
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            float x = rb.transform.position.X;
            Assert.True(MathF.Abs(x - prev - Speed / 60f) < 1e-3f, $"frame {i}: moved {x - prev}");
            prev = x;
        }
    }

    public enum TeleportBy { Transform, RigidbodyPosition, MoveTo }

    [Theory]
    [InlineData(TeleportBy.Transform)]
    [InlineData(TeleportBy.RigidbodyPosition)]
    [InlineData(TeleportBy.MoveTo)]
    public void Teleported_body_shows_at_the_new_place_on_the_next_frame(TeleportBy how)
    {
        var l = new Lanes();
        l.H.Frames(10);
        var rb = l.Smooth;
        float frameMove = Speed / 60f;
        // Teleports on six frames in a row cover frames with a step and without one.
        for (int k = 1; k <= 6; k++)
        {
            // Targets lie 100 m apart, so a pose blended between the old and the new place would
            // stand out: halfway from 100 to 200 would show 150.
            var target = new Vector3(100f * k, 1, 10);
            switch (how)
            {
                case TeleportBy.Transform: rb.transform.position = target; break;
                case TeleportBy.RigidbodyPosition: rb.position = target; break;
                default: rb.MoveTo(target); break;
            }
            l.H.Step();
            float x = rb.transform.position.X;
            // The body keeps its velocity through a teleport, so it may be up to one step's travel
            // beyond the target but not short of it.
            Assert.True(x >= target.X - 1e-4f && x <= target.X + Speed * Clock.FixedStep + 1e-3f,
                $"teleport {k}: shown at {x}, wanted {target.X} (+ at most one step)");
            Assert.True(rb.position.X >= target.X - 1e-4f, $"teleport {k}: true pose {rb.position.X} left behind");
            Assert.Equal(1f, rb.transform.position.Y, 4);
            Assert.Equal(10f, rb.transform.position.Z, 4);
        }
        // Then it carries on smoothly from there.
        l.H.Frames(3);
        float prev = rb.transform.position.X;
        for (int i = 0; i < 12; i++)
        {
            l.H.Step();
            float x = rb.transform.position.X;
            Assert.True(MathF.Abs(x - prev - frameMove) < 1e-3f, $"after the teleports, frame {i} moved {x - prev}");
            prev = x;
        }
        Assert.Equal(0, l.H.ErrorCount);
    }

    [Fact]
    public void Setting_only_the_rotation_keeps_the_true_position()
    {
        var l = new Lanes();
        l.H.Frames(10);
        // Find a frame where the shown pose lags the true one clearly.
        l.H.Until(() => l.Smooth.position.X - l.Smooth.transform.position.X > 0.05f, 1, "a visible lag");
        // The lag gives the check its force: if setting the rotation also wrote the shown position
        // back to the body, x would drop by more than 0.05 m.
        float trueX = l.Smooth.position.X;
        l.Smooth.rotation = Quaternion.Identity;
        Assert.Equal(trueX, l.Smooth.position.X, 4);
        l.H.Frames(30);
        // Still level with the plain body: nothing was dragged back to the shown pose.
        Assert.Equal(l.Plain.position.X, l.Smooth.position.X, 3);
    }

    [Fact]
    public void Body_taken_hold_of_stays_where_it_truly_is()
    {
        var l = new Lanes();
        l.H.Frames(10);
        l.H.Until(() => l.Smooth.position.X - l.Smooth.transform.position.X > 0.05f, 1, "a visible lag");
        var held = l.Smooth.position;
        l.Smooth.kinematic = true;
        for (int i = 0; i < 10; i++)
        {
            // The first pass runs before any step, so the transform must move from the shown to
            // the true position as soon as the body becomes kinematic; later passes check that its
            // old velocity no longer carries it.
            Assert.True(Vector3.Distance(held, l.Smooth.transform.position) < 1e-4f, $"frame {i}: the held body shows at {l.Smooth.transform.position}, not {held}");
            l.H.Step();
        }
    }

    [Fact]
    public void Triggers_report_on_the_same_step_with_and_without_interpolation()
    {
        var l = new Lanes(zones: true);
        l.H.Seconds(2);
        var plain = l.Plain.Get<EnterStep>()!;
        var smooth = l.Smooth.Get<EnterStep>()!;
        Assert.True(plain.enteredAt > 0 && plain.exitedAt > plain.enteredAt, $"plain body: enter {plain.enteredAt}, exit {plain.exitedAt}");
        // Both recorders read one probe's counter, so equal numbers mean the very same step.
        Assert.Equal(plain.enteredAt, smooth.enteredAt);
        Assert.Equal(plain.exitedAt, smooth.exitedAt);
    }

    [Fact]
    public void Raycasts_hit_the_true_pose_not_the_shown_one()
    {
        // Without spin the faces stay 0.5 m from the centre, which the ray positions below rely
        // on.
        var l = new Lanes(spin: 0f);
        l.H.Frames(10);
        l.H.Until(() => l.Smooth.position.X - l.Smooth.transform.position.X > 0.1f, 1, "a visible lag");
        float trueX = l.Smooth.position.X, shownX = l.Smooth.transform.position.X;
        // The rays stand half the lag from the faces on either side. With the true box at 2.00 and
        // the shown one at 1.88, the front ray at 2.44 lies between front faces at 2.38 and 2.50,
        // and the back ray at 1.44 between back faces at 1.38 and 1.50.
        float lag = trueX - shownX;
        // Just inside the true box's front face, and just inside the shown box's back face.
        var front = new Vector3(trueX + 0.5f - lag / 2, 5, 10);
        var back = new Vector3(shownX - 0.5f + lag / 2, 5, 10);
        Assert.True(Physics.CastRay(front, -Vector3.UnitY, out var hit, 10f), "missed the true box");
        Assert.Equal(l.Smooth.sceneObject, hit.collider.sceneObject);
        Assert.False(Physics.CastRay(back, -Vector3.UnitY, out _, 10f), "hit where only the shown box is");
    }

    [Fact]
    public void Interpolation_costs_no_allocations_per_step_or_frame()
    {
        var l = new Lanes(zones: true);
        var physics = l.H.Runtime.Physics;
        // The physics part of a frame, as the runtime runs it, past both zones and back to steady motion.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Order matters: true poses go back into the transforms before the step, and the
                // shown pose is written last. Five frames in six take a step, so both kinds of
                // frame are measured.
                physics.ShowTruePoses();
                if (i % 6 != 5) { physics.Step(Clock.FixedStep); physics.DispatchEvents(); }
                physics.Interpolate(i % 6 / 6f);
            }
        }
        Frames(120);
        // Anything allocated each frame shows as kilobytes in every window of 300 frames. A one-off (a
        // type initialised late, a runtime tier-up, a shared list growing while other tests run) lands
        // in one window only, so the quietest of three is the per-frame cost.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Even one 24-byte object per frame would come to 7,200 bytes over 300 frames, far above
        // this limit.
        Assert.True(quietest < 1024, $"{quietest} bytes allocated over 300 frames, in the quietest of three windows");
        // Guards against a low figure from physics that never moved the bodies.
        Assert.True(l.Smooth.position.X > 30f, "the body should have slid on");
    }

    [Fact]
    public void The_bus_drives_the_same_and_moves_evenly_on_screen()
    {
        (Vector3 truePos, List<float> moves) Drive(bool mode)
        {
            var t = new Track();
            // The bus must come with interpolation on; this is asserted before mode overrides it.
            Assert.True(t.Body.interpolate);
            t.Body.interpolate = mode;
            var moves = new List<float>();
            var last = t.Position;
            t.Hold(Key.W, true);
            t.Run(4.0, () => { moves.Add(Vector3.Distance(t.Position, last)); last = t.Position; });
            return (t.Body.position, moves);
        }

        var (smoothEnd, smooth) = Drive(true);
        var (plainEnd, plain) = Drive(false);
        // Showing the pose between steps changes nothing in the simulation.
        Assert.Equal(plainEnd, smoothEnd);

        // Over the last second, at speed: the plain bus stands still on some frames, the interpolated one never jerks.
        static float WorstJerk(List<float> m)
        {
            float worst = 0;
            // Takes the change between neighbouring moves relative to the earlier one, over the
            // last 60 moves: 0.20 m then 0.21 m gives 0.05. An earlier move of 0 would divide by
            // zero, so the plain run, which does stand still, is judged by its smallest move
            // instead.
            for (int i = m.Count - 59; i < m.Count; i++) worst = MathF.Max(worst, MathF.Abs(m[i] - m[i - 1]) / m[i - 1]);
            return worst;
        }
        Assert.True(plain.Skip(plain.Count - 60).Min() < 1e-4f, "the plain bus should skip frames at 60 Hz");
        float jerk = WorstJerk(smooth);
        Assert.True(jerk < 0.05f, $"interpolated bus's per-frame move changed by {jerk:P1} between frames");
    }
}
