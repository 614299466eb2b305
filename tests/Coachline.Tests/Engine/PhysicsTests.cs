/*
 * Runs small scenes through the engine's physics and checks what scripts can observe: where bodies
 * end up, which zone and hit callbacks arrive, and what rays strike. Scene registers a builder and
 * loads it, Box makes the objects, and the test lets time pass on the host before asserting.
 * Variables captured by a builder are filled in while the scene loads, so they are usable after
 * that. Recorders in a scene write into one shared list, so comparing the whole list also fixes
 * the order of calls between objects.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Engine;

public sealed class PhysicsTests
{
    /// <summary>Writes every physics callback it receives into a shared log as "object: event other".</summary>
    sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        public override void OnZoneEntered(Collider other) => log.Add($"{name}: enter {other.name}");
        public override void OnZoneLeft(Collider other) => log.Add($"{name}: exit {other.name}");
        /// <summary>
        /// Zones are logged by the collider's name but hits by tag, so a line such as "Crate: hit
        /// Untagged" speaks of the ground's tag.
        /// </summary>
        public override void OnHit(Impact c) => log.Add($"{name}: hit {c.tag}");
    }

    /// <summary>Moves its object at a constant speed each fixed step, through the body or the transform.</summary>
    sealed class Mover : Behaviour
    {
        public Vector3 speed;
        public bool throughRigidbody;
        public override void OnFixedStep()
        {
            // FrameTime inside a fixed step is the step length, so a speed of 2 gives 0.04 m per
            // 0.02 s step whatever the display rate.
            var p = transform.position + speed * Clock.FrameTime;
            if (throughRigidbody) Get<PhysicsBody>()!.MoveTo(p);
            else transform.position = p;
        }
    }

    /// <summary>Counts zones whose tag is exactly "p1", the way the game's scripts test zones.</summary>
    sealed class StopZoneCounter : Behaviour
    {
        public int p1;
        public List<string> seen = new();
        public override void OnZoneEntered(Collider other)
        {
            seen.Add(other.tag);
            if (other.HasTag("p1")) p1++;
        }
    }

    static SceneObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, string tag = "Untagged", SceneObject? parent = null)
    {
        var go = new SceneObject(name, parent) { tag = tag };
        // The position is in world space for a root and an offset from the parent for a child.
        // Unless the caller adds a PhysicsBody to the box or its parent, the result is a static
        // collider.
        if (parent == null) go.transform.position = pos; else go.transform.localPosition = pos;
        var c = go.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    static Recorder Record(SceneObject go, List<string> log)
    {
        var r = go.Add<Recorder>();
        r.log = log;
        return r;
    }

    static TestHost Scene(Action<Scene> build)
    {
        var h = new TestHost();
        h.Session.BuildList.AddExtra("t", build);
        h.Load("t");
        return h;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- solid bodies -------------------------------------------------------------------------

    [Fact]
    public void DynamicBoxFallsAndRestsOnStaticGround()
    {
        SceneObject box = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
            box = Box("Crate", V(0, 4, 0), V(1, 1, 1));
            box.Add<PhysicsBody>().mass = 50;
        });
        h.Seconds(0.3);
        Assert.True(box.transform.position.Y < 4f, "the box does not fall");
        h.Seconds(3);
        var p = box.transform.position;
        // The ground's top is at -0.5 + 0.5 = 0 and the crate's underside is 0.5 m below its
        // centre, so it rests at Y = 0.5. The range leaves 0.05 m for settling.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.05f);
        Assert.True(box.Get<PhysicsBody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void KinematicBodyIsNotMovedByGravityNorByADynamicBoxDrivenIntoIt()
    {
        SceneObject wall = null!, crate = null!;
        var h = Scene(_ =>
        {
            wall = Box("Wall", V(0, 3, 0), V(1, 2, 4));
            var rb = wall.Add<PhysicsBody>();
            rb.kinematic = true;
            rb.mass = 1;
            crate = Box("Crate", V(-4, 3, 0), V(1, 1, 1));
            var c = crate.Add<PhysicsBody>();
            // The crate outweighs the wall by 1000 to 1, so the wall would be knocked away if its
            // mass still counted while it is kinematic.
            c.mass = 1000;
            c.useGravity = false;
        });
        // The faces meet when the crate's centre is at X = -1, which is 3 m or 0.375 s away at
        // this speed. The -0.9 limit below leaves 0.1 m for overlap.
        crate.Get<PhysicsBody>()!.velocity = V(8, 0, 0);
        h.Seconds(2);
        Assert.Equal(V(0, 3, 0), wall.transform.position);
        Assert.Equal(Quaternion.Identity, wall.transform.rotation);
        // The crate was stopped by the wall rather than passing through it.
        Assert.True(crate.transform.position.X < -0.9f, $"crate at {crate.transform.position}");
        Assert.Equal(Vector3.Zero, wall.Get<PhysicsBody>()!.velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBodyMovedByCodeSweepsThroughItsVelocityAndPushesADynamicBox(bool throughRigidbody)
    {
        SceneObject crate = null!, pusher = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(40, 1, 40));
            crate = Box("Crate", V(0, 0.5f, 0), V(1, 1, 1));
            crate.Add<PhysicsBody>().mass = 10;
            pusher = Box("Pusher", V(-3, 0.75f, 0), V(1, 1.5f, 3));
            pusher.Add<PhysicsBody>().kinematic = true;
            var m = pusher.Add<Mover>();
            // At 2 m/s for 3 s the pusher goes from X = -3 to 3. It closes the 2 m gap to the
            // crate after 1 s, and from then on the centres should be at least 1 m apart; the
            // check for 0.9 allows a slight overlap.
            m.speed = V(2, 0, 0);
            m.throughRigidbody = throughRigidbody;
        });
        h.Seconds(3);
        float px = pusher.transform.position.X;
        Assert.InRange(px, 2.8f, 3.2f); // its own path, undisturbed
        Assert.True(crate.transform.position.X > px + 0.9f, $"crate {crate.transform.position.X} not pushed ahead of the pusher at {px}");
    }

    [Fact]
    public void CompoundBodyKeepsItsChildCollidersWhereTheChildrenAre()
    {
        SceneObject bus = null!, rear = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(40, 1, 40));
            bus = Box("Bus", V(0, 2, 0), V(1, 1, 1));
            bus.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var rb = bus.Add<PhysicsBody>();
            // Midway between the boxes at local Z 0 and 3, so the compound comes down level on
            // both instead of tipping.
            rb.centerOfMass = V(0, 0, 1.5f);
            rear = Box("Rear", V(0, 0, 3), V(1, 1, 1), parent: bus);
        });
        h.Seconds(3);
        var p = rear.transform.position;
        Assert.Equal(3f, p.X, 1); // local +Z turned onto world +X
        Assert.True(Physics.CastRay(new Vector3(p.X, 5, p.Z), -Vector3.UnitY, out var hit));
        Assert.Equal("Rear", hit.collider.name);
        // The rear box stands on the ground, so its top is 1 m up. The collider reported is the
        // child that was struck, while the body is the one on the parent that owns it.
        Assert.Equal(1f, hit.point.Y, 1);
        Assert.Same(bus.Get<PhysicsBody>(), hit.body);
    }

    [Fact]
    public void MovingADynamicBodyByItsTransformTeleportsIt()
    {
        SceneObject crate = null!;
        var log = new List<string>();
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(40, 1, 40));
            Box("Drop", V(10, 1, 10), V(3, 2, 3), trigger: true);
            crate = Box("Crate", V(0, 0.5f, 0), V(1, 1, 1));
            crate.Add<PhysicsBody>();
            Record(crate, log);
        });
        h.Seconds(1.5);
        // The crate has rested for 1.5 s, so its one ground contact is already logged. The target
        // lies inside the Drop zone, which spans 8.5 to 11.5 in X and Z, so the enter comes from
        // the jump itself.
        crate.transform.position = V(10, 0.5f, 10);
        h.Seconds(0.5);
        Assert.Equal(10f, crate.transform.position.X, 2);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        // Resting on the ground from the start is one contact; the jump does not start another.
        Assert.Equal(["Crate: hit Untagged", "Crate: enter Drop"], log);
    }

    /// <summary>Pushes its body once, in its first fixed step.</summary>
    sealed class PushOnce : Behaviour
    {
        public ForceKind mode;
        public Vector3 force;
        public Vector3? atOffset;
        bool _done;
        public override void OnFixedStep()
        {
            // Without this guard each step would push again: the Force case gives 10 / 2 * 0.02 =
            // 0.1 m/s per step, so two pushes would already double the expected value.
            if (_done) return;
            _done = true;
            var rb = Get<PhysicsBody>()!;
            if (atOffset is { } o) rb.AddForceAt(force, rb.worldCenterOfMass + o, mode);
            else rb.AddForce(force, mode);
        }
    }

    [Theory]
    [InlineData(ForceKind.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceKind.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceKind.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceKind.VelocityChange, 10f)]
    public void ForceModesChangeVelocityLikeTheirNamesSay(ForceKind mode, float expected)
    {
        PhysicsBody rb = null!;
        var h = Scene(_ =>
        {
            var go = Box("Crate", V(0, 0, 0), V(1, 1, 1));
            rb = go.Add<PhysicsBody>();
            rb.mass = 2;
            rb.useGravity = false;
            rb.angularDrag = 0;
            var p = go.Add<PushOnce>();
            p.mode = mode;
            p.force = V(10, 0, 0);
        });
        h.Seconds(0.5);
        // Read half a second after the push, so the body must have lost no speed to drag on the
        // way. The distance then follows as speed times 0.5 s, for example 2.5 m for the impulse.
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.Equal(expected * 0.5f, rb.transform.position.X, 1);
    }

    [Fact]
    public void OffCentrePushSpinsTheBodyTheRightWay()
    {
        PhysicsBody rb = null!;
        var h = Scene(_ =>
        {
            var go = Box("Crate", V(0, 0, 0), V(1, 1, 1));
            rb = go.Add<PhysicsBody>();
            rb.mass = 6; // unit cube: inertia m/6 = 1
            rb.useGravity = false;
            rb.angularDrag = 0;
            var p = go.Add<PushOnce>();
            p.mode = ForceKind.Impulse;
            p.force = V(0, 0, 3);
            p.atOffset = V(1, 0, 0);
        });
        h.Seconds(0.2);
        // Pushed forward at its right side: it turns to the left, about -Y, at r x J / I = 3 rad/s.
        Assert.Equal(-3f, rb.angularVelocity.Y, 1);
        // The linear part does not depend on where the push lands: 3 / 6 = 0.5 m/s, the same as
        // through the centre.
        Assert.Equal(0.5f, rb.velocity.Z, 3);
        Assert.True(rb.transform.forward.X < 0, $"forward {rb.transform.forward}");
    }

    [Fact]
    public void ReloadingTheSceneStartsAFreshWorld()
    {
        var log = new List<string>();
        SceneObject box = null!;
        var h = new TestHost();
        h.Session.BuildList.AddExtra("t", _ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
            Box("Zone", V(0, 0.5f, 0), V(4, 1, 4), trigger: true);
            box = Box("Crate", V(0, 3, 0), V(1, 1, 1));
            box.Add<PhysicsBody>();
            Record(box, log);
        });
        h.Load("t");
        h.Seconds(2);
        // The second load runs the builder again and overwrites box, so the old object is saved
        // first. The log lives outside the builder and collects from both loads.
        var first = box;
        h.Load("t");
        Assert.NotSame(first, box);
        // These numbers fit a single load, with one body and three boxes. A body left over from
        // the first world would raise the first number to 2.
        Assert.Equal((1, 3, 0), h.Runtime.Physics.Counts);
        h.Seconds(2);
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        Assert.Equal(2, log.Count(l => l == "Crate: enter Zone")); // once per load, no exit from the unloaded world
        Assert.DoesNotContain("Crate: exit Zone", log);
    }

    [Fact]
    public void ReleasingAKinematicBodyLetsItFallAndHoldingItAgainStopsIt()
    {
        SceneObject bus = null!;
        var h = Scene(_ =>
        {
            bus = Box("Bus", V(0, 10, 0), V(2, 2, 6));
            bus.Add<PhysicsBody>().kinematic = true;
        });
        h.Seconds(1);
        Assert.Equal(10f, bus.transform.position.Y);
        var rb = bus.Get<PhysicsBody>()!;
        rb.kinematic = false;
        h.Seconds(0.5);
        float y = bus.transform.position.Y;
        Assert.True(y < 9.5f, $"released bus at {y}");
        // The scene has no ground, so a body that kept its falling speed or still felt gravity
        // would be lower half a second later. Holding it has to end both.
        rb.kinematic = true;
        h.Seconds(0.5);
        Assert.Equal(y, bus.transform.position.Y, 3);
    }

    [Fact]
    public void TimeScaleSlowsPhysicsToTheSameFraction()
    {
        (float glide, float fall) Run(float scale, double seconds)
        {
            SceneObject faller = null!, glider = null!;
            var h = Scene(_ =>
            {
                // Set while the scene is built, so the scale applies to the whole timed run, and
                // set by each Run, so the value of the run before does not carry over.
                Clock.TimeScale = scale;
                faller = Box("Faller", V(0, 100, 0), V(1, 1, 1));
                faller.Add<PhysicsBody>();
                glider = Box("Glider", V(10, 100, 0), V(1, 1, 1));
                var rb = glider.Add<PhysicsBody>();
                rb.useGravity = false;
                rb.velocity = V(0, -5, 0);
            });
            h.Seconds(seconds);
            return (100 - glider.transform.position.Y, 100 - faller.transform.position.Y);
        }
        var normal = Run(1f, 1);
        var slow = Run(0.1f, 1);
        var slowLong = Run(0.1f, 10);
        Assert.InRange(normal.glide, 4.7f, 5.3f);
        // A constant-speed body covers a tenth of the distance in the same real time...
        Assert.InRange(slow.glide / normal.glide, 0.08f, 0.12f);
        // Distance fallen grows with the square of time, so a tenth of the time gives roughly 0.1
        // * 0.1 = 0.01 of the fall, well below the 0.05 limit.
        Assert.True(slow.fall < normal.fall * 0.05f, $"slow fall {slow.fall} vs {normal.fall}");
        // ...and ten times the real time at a tenth is the same motion as full speed.
        Assert.InRange(slowLong.glide / normal.glide, 0.97f, 1.03f);
        Assert.InRange(slowLong.fall / normal.fall, 0.95f, 1.05f);
    }

    // ---- triggers -----------------------------------------------------------------------------

    [Fact]
    public void DynamicBodyFallingThroughAZoneEntersThenLeaves_BothSidesAreTold()
    {
        var log = new List<string>();
        var h = Scene(_ =>
        {
            var zone = Box("Zone", V(0, 5, 0), V(4, 1, 4), trigger: true, tag: "zone");
            Record(zone, log);
            var bus = new SceneObject("Bus");
            bus.transform.position = V(0, 9, 0);
            bus.Add<PhysicsBody>();
            Record(bus, log);
            // The collider sits on a child: the script on the body's root is told as well.
            Record(Box("Body", V(0, 0, 0), V(1, 1, 1), parent: bus), log);
        });
        h.Seconds(0.5);
        Assert.Empty(log);
        h.Seconds(2);
        // For each event the script beside the touching collider is told first, then the one on
        // its body's root, then the zone. The zone is handed the child collider "Body", not the
        // root "Bus".
        Assert.Equal(
            ["Body: enter Zone", "Bus: enter Zone", "Zone: enter Body", "Body: exit Zone", "Bus: exit Zone", "Zone: exit Body"],
            log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBodyMovedByCodeThroughAZoneEntersThenLeaves(bool throughRigidbody)
    {
        var log = new List<string>();
        SceneObject walker = null!;
        var h = Scene(_ =>
        {
            Record(Box("Stop", V(0, 1, 0), V(4, 2, 4), trigger: true, tag: "p1"), log);
            // A static solid on the way: kinematic-vs-static never reaches the solver, but must not block the zone pass.
            Box("Kerb", V(0, 0, 0), V(10, 0.2f, 10));
            // Its underside is at Y = 0 and the kerb's top at 0.1, so the walker overlaps the
            // solid while crossing. That is what the height check at the end relies on.
            walker = Box("Walker", V(-10, 1, 0), V(1, 2, 1), tag: "Char");
            walker.Add<PhysicsBody>().kinematic = true;
            walker.Add<Mover>().speed = V(5, 0, 0);
            walker.Get<Mover>()!.throughRigidbody = throughRigidbody;
            Record(walker, log);
        });
        // Half widths of 2 and 0.5 put the enter at X = -2.5 and the exit at 2.5, which is 1.5 s
        // and then 1 s of walking, inside the 3 s limits. Waiting on the log stops the run close
        // to the event, so the position read next shows where it happened.
        h.Until(() => log.Count >= 2, 3, "walker enters the stop");
        Assert.Equal(["Walker: enter Stop", "Stop: enter Walker"], log);
        float x = walker.transform.position.X;
        Assert.InRange(x, -2.7f, -2.3f); // box edges meet at -2.5
        h.Until(() => log.Count >= 4, 3, "walker leaves the stop");
        Assert.Equal(["Walker: exit Stop", "Stop: exit Walker"], log.Skip(2));
        Assert.InRange(walker.transform.position.X, 2.3f, 2.7f);
        Assert.Equal(1f, walker.transform.position.Y, 4); // held: no gravity, no push from the kerb
    }

    [Fact]
    public void HeldBusInsideAZoneStaysInsideWithoutRepeats_AndTwoKinematicBodiesMeet()
    {
        var log = new List<string>();
        var h = Scene(_ =>
        {
            Record(Box("Stop", V(0, 1, 0), V(8, 2, 14), trigger: true), log);
            var bus = Box("Bus", V(0, 1, 0), V(2.5f, 2, 12));
            bus.Add<PhysicsBody>().kinematic = true;
            Record(bus, log);
            // A walker is a kinematic body with a trigger volume; it meets the held bus.
            var walker = Box("Walker", V(6, 1, 0), V(0.5f, 2, 0.5f), trigger: true, tag: "Char");
            walker.Add<PhysicsBody>().kinematic = true;
            // After the first second the walker is at X = 5, still clear of the stop's edge at 4,
            // so the log holds just the bus and the stop. It touches the bus at 1.25 + 0.25 = 1.5,
            // after 4.5 s.
            walker.Add<Mover>().speed = V(-1, 0, 0);
            Record(walker, log);
        });
        h.Seconds(1);
        Assert.Equal(["Bus: enter Stop", "Stop: enter Bus"], log);
        h.Until(() => log.Contains("Bus: enter Walker"), 6, "walker meets the bus");
        Assert.Contains("Walker: enter Bus", log);
        Assert.Equal(1, log.Count(l => l == "Bus: enter Stop"));
    }

    [Fact]
    public void TagsAreComparedExactly()
    {
        StopZoneCounter counter = null!;
        var h = Scene(_ =>
        {
            Box("A", V(0, 1, 0), V(2, 2, 2), trigger: true, tag: "P1");
            Box("B", V(5, 1, 0), V(2, 2, 2), trigger: true, tag: "p1 ");
            Box("C", V(10, 1, 0), V(2, 2, 2), trigger: true, tag: "p1");
            var bus = Box("Bus", V(-5, 1, 0), V(1, 1, 1), tag: "Player");
            bus.Add<PhysicsBody>().kinematic = true;
            // In 2.5 s the bus goes from X = -5 to 20, through the zones at 0, 5 and 10 in turn,
            // which fixes the order expected in seen.
            bus.Add<Mover>().speed = V(10, 0, 0);
            counter = bus.Add<StopZoneCounter>();
        });
        h.Seconds(2.5);
        Assert.Equal(["P1", "p1 ", "p1"], counter.seen);
        Assert.Equal(1, counter.p1);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "collider", "object", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void SwitchingTheZoneOffReportsExit_NoEnterUntilItIsBack(string how)
    {
        var log = new List<string>();
        SceneObject zone = null!;
        var h = Scene(_ =>
        {
            zone = Box("Toll", V(0, 1, 0), V(6, 2, 6), trigger: true, tag: "ToolStop");
            var bus = Box("Bus", V(0, 1, 0), V(2, 2, 4));
            bus.Add<PhysicsBody>().kinematic = true;
            Record(bus, log);
        });
        h.Seconds(0.2);
        Assert.Equal(["Bus: enter Toll"], log);
        var box = zone.Get<BoxCollider>()!;
        switch (how)
        {
            case "collider": box.enabled = false; break;
            case "object": zone.Hide(); break;
            default: Coachline.Engine.SceneObject.Destroy(zone); break;
        }
        // The bus does not move, so the exit has to come from the zone's disappearance. A full
        // second gives a repeated exit or a stray enter time to show.
        h.Seconds(1);
        Assert.Equal(["Bus: enter Toll", "Bus: exit Toll"], log);
        // A destroyed zone cannot be switched on again, so the second half applies to the other
        // two ways.
        if (how == "destroy") return;
        if (how == "collider") box.enabled = true; else zone.Show();
        h.Seconds(0.2);
        Assert.Equal(["Bus: enter Toll", "Bus: exit Toll", "Bus: enter Toll"], log);
    }

    [Fact]
    public void ZoneDisabledFromItsOwnEnterCallbackReportsExitOnce()
    {
        var log = new List<string>();
        var h = Scene(_ =>
        {
            Box("Toll", V(0, 1, 0), V(6, 2, 6), trigger: true, tag: "ToolStop");
            var bus = Box("Bus", V(-8, 1, 0), V(2, 2, 4));
            bus.Add<PhysicsBody>().kinematic = true;
            // The bus touches the zone at X = -4 after 0.8 s and drives on to 12, so it also
            // passes the far edge. A zone already reported as left must not be reported again
            // there.
            bus.Add<Mover>().speed = V(5, 0, 0);
            bus.Add<DisableZoneOnEnter>().log = log;
        });
        h.Seconds(4);
        Assert.Equal(["enter ToolStop", "exit ToolStop"], log);
    }

    sealed class DisableZoneOnEnter : Behaviour
    {
        public List<string> log = null!;
        public override void OnZoneEntered(Collider other)
        {
            log.Add("enter " + other.tag);
            // Switches the collider off from inside the callback, so the set of active colliders
            // changes while physics is still handing out events.
            other.sceneObject.Get<BoxCollider>()!.enabled = false;
        }
        public override void OnZoneLeft(Collider other) => log.Add("exit " + other.tag);
    }

    [Fact]
    public void BodyDeactivatedInsideAZoneIsReportedGoneToTheZone()
    {
        var log = new List<string>();
        SceneObject bus = null!;
        var h = Scene(_ =>
        {
            Record(Box("Stop", V(0, 1, 0), V(6, 2, 6), trigger: true), log);
            bus = Box("Bus", V(0, 1, 0), V(2, 2, 4));
            bus.Add<PhysicsBody>().kinematic = true;
            Record(bus, log);
        });
        h.Seconds(0.2);
        bus.Hide();
        h.Seconds(0.2);
        // There is no "Bus: exit Stop" here: the hidden bus's own script is not told, while the
        // zone, still active, is.
        Assert.Equal(["Bus: enter Stop", "Stop: enter Bus", "Stop: exit Bus"], log);
    }

    [Fact]
    public void CopyOfALiveBodyIsABodyOfItsOwn()
    {
        var log = new List<string>();
        SceneObject car = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(60, 1, 60));
            Record(Box("Lane", V(20, 1, 0), V(4, 2, 4), trigger: true), log);
            car = Box("Car", V(0, 0.5f, 0), V(1, 1, 2), tag: "TrafficCar");
            car.Add<PhysicsBody>();
        });
        h.Seconds(0.5);
        // The copy starts with its underside at 2.5, above the lane's top at 2, and has to fall in
        // by itself. The original stays 20 m away, so a physics body shared between the two would
        // show in the checks on either position.
        var copy = Coachline.Engine.SceneObject.Copy(car, V(20, 3, 0), Quaternion.Identity);
        h.Seconds(2);
        Assert.Equal(["Lane: enter Car (copy)"], log);
        Assert.Equal(0.5f, copy.transform.position.Y, 1);
        Assert.Equal(V(0, 0.5f, 0), car.transform.position, new VecClose(0.05f));
        Coachline.Engine.SceneObject.Destroy(copy);
        h.Seconds(0.2);
        Assert.Equal(["Lane: enter Car (copy)", "Lane: exit Car (copy)"], log);
        Assert.Equal(1, h.Runtime.Physics.Counts.bodies); // the original remains
    }

    sealed class VecClose(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code. A constant
        /// keeps that rule, which a hash of the coordinates would break for two nearby points.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void ThrowingTriggerScriptIsLoggedAndTheOtherSideIsStillTold()
    {
        var log = new List<string>();
        var h = Scene(_ =>
        {
            var zone = Box("Coin", V(0, 1, 0), V(2, 2, 2), trigger: true);
            // Added before the Recorder on the same object, so the test covers another script on
            // the throwing side as well as the bus on the other side.
            zone.Add<Throws>();
            Record(zone, log);
            var bus = Box("Bus", V(0, 1, 0), V(1, 1, 1));
            bus.Add<PhysicsBody>().kinematic = true;
            Record(bus, log);
        });
        h.Seconds(0.2);
        Assert.Contains("Coin: enter Bus", log);
        Assert.Contains("Bus: enter Coin", log);
        Assert.Contains(h.Log.Errors, e => e.Text.Contains("Coin/Throws.OnZoneEntered"));
    }

    sealed class Throws : Behaviour
    {
        public override void OnZoneEntered(Collider other) => throw new InvalidOperationException("no such level");
    }

    // ---- collisions ---------------------------------------------------------------------------

    [Fact]
    public void CollisionEnterTellsBothSidesTheOtherObjectsTag()
    {
        var log = new List<string>();
        Impact? seen = null;
        var h = Scene(_ =>
        {
            var ground = Box("Ground", V(0, -0.5f, 0), V(20, 1, 20), tag: "Road");
            Record(ground, log);
            var car = new SceneObject("Car") { tag = "TrafficCar" };
            car.transform.position = V(0, 3, 0);
            car.Add<PhysicsBody>().mass = 800;
            // The child keeps the tag "Untagged", yet the ground is expected to log "TrafficCar".
            // An impact's tag therefore comes from the object that carries the body, not from the
            // child collider.
            Box("Shell", V(0, 0, 0), V(2, 1, 4), parent: car);
            Record(car, log);
            car.Add<CollisionKeeper>().onHit = c => seen ??= c;
        });
        h.Seconds(2);
        Assert.Equal(1, log.Count(l => l == "Car: hit Road"));
        Assert.Equal(1, log.Count(l => l == "Ground: hit TrafficCar"));
        Assert.NotNull(seen);
        Assert.Equal("Road", seen!.sceneObject.tag);
        Assert.Null(seen.body);
        Assert.Equal("Ground", seen.collider.name);
        Assert.InRange(seen.point.Y, -0.2f, 0.2f);
        // The car falls, so its own velocity has a negative Y. A positive value here means the
        // relative velocity is the ground's minus the car's, as seen by the script on the car.
        Assert.True(seen.relativeVelocity.Y > 3f, $"relative velocity {seen.relativeVelocity}");
    }

    sealed class CollisionKeeper : Behaviour
    {
        public Action<Impact> onHit = null!;
        public override void OnHit(Impact c) => onHit(c);
    }

    // ---- raycasts -----------------------------------------------------------------------------

    [Fact]
    public void RaycastHitsSolidsNotTriggersAndSkipsTheIgnoredBody()
    {
        PhysicsBody self = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
            Box("Zone", V(0, 2, 0), V(4, 1, 4), trigger: true);
            var bus = Box("Bus", V(0, 5, 0), V(2, 1, 2));
            self = bus.Add<PhysicsBody>();
            self.kinematic = true;
        });
        // The direction is 2 units long, yet the expected distance is 10, so CastRay measures in
        // metres and not in multiples of the direction. The ray passes the ignored bus and the
        // zone on its way down. No frame has run yet, so colliders must be open to queries
        // straight after loading.
        Assert.True(Physics.CastRay(V(0, 10, 0), V(0, -2, 0), out var hit, 100, self));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(10f, hit.distance, 3);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.Null(hit.body);

        Assert.True(Physics.CastRay(V(0, 10, 0), V(0, -1, 0), out hit));
        Assert.Equal("Bus", hit.collider.name);
        Assert.Same(self, hit.body);
        Assert.Equal(4.5f, hit.distance, 3);

        // The ground is 10 m below the start, so a 9.5 m limit falls short of it. The next ray
        // goes down at X = 30, beyond the ground's edge at 10.
        Assert.False(Physics.CastRay(V(0, 10, 0), V(0, -1, 0), out _, 9.5f, self));
        Assert.False(Physics.CastRay(V(30, 10, 0), V(0, -1, 0), out _));
        h.Step();
    }

    [Fact]
    public void NonFiniteValuesFromScriptsAreRefusedAndTheWorldGoesOn()
    {
        SceneObject crate = null!, other = null!;
        var h = Scene(_ =>
        {
            Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
            crate = Box("Crate", V(0, 3, 0), V(1, 1, 1));
            crate.Add<PhysicsBody>();
            other = Box("Other", V(5, 3, 0), V(1, 1, 1));
            other.Add<PhysicsBody>();
        });
        h.Step(0.05);
        var rb = crate.Get<PhysicsBody>()!;
        // The three bad values cover velocity, force and spin. The crate, already falling, has to
        // carry on as if they had not been set and still come to rest at Y = 0.5.
        rb.velocity = V(float.NaN, 0, 0);
        rb.AddForce(V(0, float.PositiveInfinity, 0));
        rb.angularVelocity = V(0, float.NaN, 0);
        h.Seconds(0.5);
        // This value comes in through the transform and not the body, so poses that physics picks
        // up from there need the same check for finite numbers.
        other.transform.position = V(float.NaN, 1, 1);
        h.Seconds(2);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(float.IsFinite(crate.transform.position.X));
        Assert.True(Physics.CastRay(V(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.collider.name);
        Assert.Contains(h.Log.Errors, e => e.Text.Contains("Crate/PhysicsBody: physics ignored a non-finite velocity"));
        Assert.Contains(h.Log.Errors, e => e.Text.Contains("Other/PhysicsBody: physics ignored a non-finite position"));
    }
}
