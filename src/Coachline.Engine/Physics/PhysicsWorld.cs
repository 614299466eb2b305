/*
 * Runs the physics side of the engine. Components register bodies and colliders, which only fills
 * lists and raises a dirty flag; Sync later turns them into solver bodies, shapes and grid
 * entries. Step then restores true poses, picks up what scripts changed, pushes moves and forces
 * into the solver, advances it, writes poses back and compares overlaps. Contacts are queued
 * during this and reach scripts only in DispatchEvents. Transform versions tie it together: after
 * writing a transform the code records its version, so a different version later means a script
 * moved the object.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coachline.Engine;

/// <summary>
/// The physics world: solid bodies in Jitter2, trigger zones in the engine's own overlap pass.
/// Every body is a solver body whose shapes are the solid box colliders moving with it; every other
/// solid box collider is a static solver body. Zones never reach the solver: after each step the engine
/// tests the boxes of body colliders against the zones near them (a grid) and against each other,
/// and reports the differences from the previous step as trigger enter and exit.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Runtime _rt;
    public Vector3 Gravity = new(0, -9.81f, 0);
    /// <summary>Solver substeps for every step; a body can ask for more (<see cref="PhysicsBody.solverSubsteps"/>), the largest wins.</summary>
    public int SolverSubsteps = 1;
    /// <summary>A kinematic body moved by code further than this in one step is teleported, not swept through its velocity.</summary>
    public float KinematicTeleportDistance = 5f;

    /// <summary>
    /// Created on first need by EnsureWorld and null again after Clear, so code that can run before
    /// the first Sync must check it.
    /// </summary>
    World? _world;
    readonly List<BodyState> _bodies = new();
    /// <summary>
    /// Bodies registered since the last Sync. An entry may be dead, or listed twice after a quick
    /// remove and add; Sync skips it when it is not live or already has a solver body.
    /// </summary>
    readonly List<BodyState> _newBodies = new();
    readonly List<ColliderState> _live = new();
    /// <summary>
    /// Colliders that have an owning body, zones and solids alike. They are never in a grid;
    /// OverlapPass walks this list and uses it for the box of each one.
    /// </summary>
    readonly List<ColliderState> _moving = new();
    readonly List<ColliderState> _toClassify = new();
    /// <summary>
    /// Colliders without a body: zones in the first grid, solids in the second. The solids are kept
    /// here, besides their static solver bodies, so that a zone carried by a body can find them.
    /// </summary>
    readonly ColliderGrid _zones = new(), _solids = new();
    /// <summary>
    /// From solver shape id to collider, used to translate contacts. Whoever drops or replaces a
    /// shape must remove its id here as well.
    /// </summary>
    readonly Dictionary<ulong, ColliderState> _byShape = new();
    /// <summary>
    /// Trigger contacts that currently hold, keyed by both collider ids. An entry whose stamp is
    /// older than the current pass has ended.
    /// </summary>
    readonly Dictionary<long, TriggerPair> _pairs = new();
    readonly List<ColliderState> _candidates = new(64);
    /// <summary>
    /// Two lists that trade places in DispatchEvents, so callbacks can queue events while the
    /// earlier batch is being delivered.
    /// </summary>
    List<PhysicsEvent> _events = new(), _dispatching = new();
    bool _structureDirty;
    int _nextId, _pairStamp, _queryStamp;
    float _stepDt = Clock.FixedStep;
    /// <summary>
    /// Set only for the duration of one CastRay. The filter reads it from this field, so a single
    /// delegate made in the constructor serves each cast without a new closure.
    /// </summary>
    RigidBody? _rayIgnore;
    readonly DynamicTree.RayCastFilterPre _rayFilter;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _rayFilter = proxy => proxy is RigidBodyShape s && s is IColliderShape && s.RigidBody != _rayIgnore;
    }

    /// <summary>Bodies, colliders and current trigger contacts, for tests and benchmarks.</summary>
    public (int bodies, int colliders, int triggerContacts) Counts => (_bodies.Count, _live.Count, _pairs.Count);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A value the solver must never see (it would spread through every body it touches): refused and logged.</summary>
    bool Refuse(Component c, string what)
    {
        _rt.Log.Error($"{c.sceneObject.name}/{c.GetType().Name}: physics ignored a non-finite {what}");
        return false;
    }

    World EnsureWorld()
    {
        if (_world != null) return _world;
        _world = new World { Gravity = Gravity.J() };
        return _world;
    }

    // ---- registration (called from the components' live hooks) -------------------------------

    internal void AddCollider(Collider c)
    {
        // The state object stays on the component after removal and is reused, so a collider
        // switched off and on again keeps its id. Colliders other than boxes are marked live but
        // take no part in the simulation.
        c._live = true;
        if (c is not BoxCollider box) return;
        var cs = c._physicsState as ColliderState;
        if (cs == null) c._physicsState = cs = new ColliderState(box, ++_nextId);
        if (cs.Live) return;
        cs.Live = true;
        cs.LiveIndex = _live.Count;
        _live.Add(cs);
        MarkClassify(cs);
    }

    internal void RemoveCollider(Collider c)
    {
        c._live = false;
        if (c._physicsState is not ColliderState cs || !cs.Live) return;
        // Must come before Detach: the exit events record the owning body, and Detach clears the
        // owner.
        EndPairsOf(cs);
        Detach(cs);
        cs.Live = false;
        cs.NeedsClassify = false;
        // Removal by swapping: the last entry moves into the freed slot and its index is updated,
        // so removal costs the same at any list size. With 5 entries and slot 1 freed, entry 4
        // moves to slot 1. When the freed slot is the last one, the entry is copied onto itself,
        // so the index is reset to -1 only afterwards.
        int i = cs.LiveIndex, last = _live.Count - 1;
        _live[i] = _live[last];
        _live[i].LiveIndex = i;
        _live.RemoveAt(last);
        cs.LiveIndex = -1;
    }

    internal void AddBody(PhysicsBody rb)
    {
        // Only registers the body. The solver body is made by the next Sync, and until then
        // velocity reads and writes use the values stored on the component.
        rb._live = true;
        var bs = rb._physicsState as BodyState;
        if (bs == null) rb._physicsState = bs = new BodyState(rb);
        if (bs.Live) return;
        bs.Live = true;
        bs.Index = _bodies.Count;
        _bodies.Add(bs);
        _newBodies.Add(bs);
        _structureDirty = true;
        // Colliders below it now move with it.
        MarkSubtree(rb.sceneObject);
    }

    internal void RemoveBody(PhysicsBody rb)
    {
        rb._live = false;
        if (rb._physicsState is not BodyState bs || !bs.Live) return;
        // Left where it truly is, not a fraction of a step behind.
        if (bs.ShowingBlend) ShowTruePose(bs);
        bs.Interpolate = false;
        bs.Live = false;
        int i = bs.Index, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        // The loop below runs backwards because Detach takes each collider out of the list being
        // walked.
        bs.Index = -1;
        // Its colliders that stay live belong to a parent's body or stand still from now on.
        for (int k = bs.Colliders.Count - 1; k >= 0; k--)
        {
            var cs = bs.Colliders[k];
            Detach(cs);
            if (cs.Live) MarkClassify(cs);
        }
        bs.Colliders.Clear();
        if (bs.Body != null)
        {
            foreach (var s in bs.Body.Shapes) _byShape.Remove(s.ShapeId);
            if (_world != null && !_world.IsDisposed) _world.Remove(bs.Body);
            bs.Body = null;
        }
        bs.Version = int.MinValue;
        bs.ClearForces();
        bs.HasMovePos = bs.HasMoveRot = bs.KinematicMoving = false;
    }

    void MarkClassify(ColliderState cs)
    {
        // The flag keeps a collider from being queued twice. RemoveCollider clears it but leaves
        // the list entry, and Sync passes over entries whose flag is down.
        if (!cs.NeedsClassify) { cs.NeedsClassify = true; _toClassify.Add(cs); }
        _structureDirty = true;
    }

    void MarkSubtree(SceneObject go)
    {
        // Goes through the whole subtree, also below nested bodies. Colliders there still have
        // their nearer body as owner, so Classify finds nothing changed and returns early.
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { _physicsState: ColliderState { Live: true } cs }) MarkClassify(cs);
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) MarkSubtree(ch[i].sceneObject);
    }

    /// <summary>Takes a collider out of wherever it was classified (body shape, static body, grid, moving list).</summary>
    void Detach(ColliderState cs)
    {
        // Undoes each thing Classify may have set up. A shape on a body is only forgotten here and
        // stays on the solver body until RebuildShapes clears them all, which is why the owner is
        // marked dirty. A static body belongs to this collider alone and is removed at once.
        if (!cs.Classified) return;
        cs.Classified = false;
        if (cs.Owner is { } owner)
        {
            owner.Colliders.Remove(cs);
            if (cs.Shape != null) owner.ShapesDirty = true;
            cs.Owner = null;
        }
        if (cs.Shape != null) { _byShape.Remove(cs.Shape.ShapeId); cs.Shape = null; }
        if (cs.StaticBody != null)
        {
            if (_world != null && !_world.IsDisposed) _world.Remove(cs.StaticBody);
            cs.StaticBody = null;
        }
        cs.InGrid?.Remove(cs);
        if (cs.MovingIndex >= 0)
        {
            int i = cs.MovingIndex, last = _moving.Count - 1;
            _moving[i] = _moving[last];
            _moving[i].MovingIndex = i;
            _moving.RemoveAt(last);
            cs.MovingIndex = -1;
        }
        // No transform version is expected to equal this value, so the box counts as outdated
        // until Classify computes it again.
        cs.BoxVersion = int.MinValue;
    }

    // ---- structure: bodies, shapes, static bodies -------------------------------------------

    void Sync()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        var world = EnsureWorld();
        // Solver bodies come first, then colliders are given owners, then shapes are built, since
        // RebuildDirtyShapes skips an owner that has no solver body yet.
        for (int i = 0; i < _newBodies.Count; i++)
        {
            var bs = _newBodies[i];
            if (!bs.Live || bs.Body != null) continue;
            CreateBody(world, bs);
        }
        _newBodies.Clear();
        for (int i = 0; i < _toClassify.Count; i++)
        {
            var cs = _toClassify[i];
            if (!cs.NeedsClassify) continue;
            cs.NeedsClassify = false;
            if (cs.Live) Classify(world, cs);
        }
        _toClassify.Clear();
        RebuildDirtyShapes();
    }

    void CreateBody(World world, BodyState bs)
    {
        var rb = bs.Rb;
        var jb = world.CreateRigidBody();
        jb.Tag = bs;
        bs.Body = jb;
        bs.Kinematic = rb.kinematic;
        jb.MotionType = bs.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Two bodies that meet can both raise this event, so the contact is taken only from the
        // handler of Body1. Static bodies get no handler, so when Body1 is static the other body's
        // handler reports it.
        jb.BeginCollide += a => { if (a.Body1 == jb || a.Body1.Tag is not BodyState) OnBeginCollide(a); };
        bs.ShapesDirty = true;
        // NaN differs from every number, so the first comparison of drag in PrepareBodies always
        // sends the damping to the solver. The mass is set right away by RebuildShapes.
        bs.Mass = float.NaN; bs.Drag = float.NaN; bs.AngularDrag = float.NaN;
        bs.Gravity = !rb.useGravity; // forces the first settings pass
        RebuildShapes(bs);
        if (!bs.Kinematic)
        {
            // Hands over a velocity that was set while no solver body existed.
            jb.Velocity = rb._velocity.J();
            jb.AngularVelocity = rb._angularVelocity.J();
        }
    }

    static PhysicsBody? LiveRigidbodyOf(Collider c)
    {
        // The nearest body upwards decides, starting with the collider's own object. If that body
        // is not live, the answer is null and the search does not go on to bodies further up.
        for (var t = c.sceneObject.transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.Get<PhysicsBody>();
            if (rb != null) return rb._live ? rb : null;
        }
        return null;
    }

    void Classify(World world, ColliderState cs)
    {
        var c = cs.Collider;
        var rb = LiveRigidbodyOf(c);
        var owner = rb?._physicsState as BodyState;
        if (owner is { Live: false }) owner = null;
        // Nothing relevant changed, so existing shapes, grid entries and trigger pairs are left
        // alone.
        if (cs.Classified && cs.Owner == owner && cs.IsTrigger == c.isTrigger) return;
        Detach(cs);
        cs.Classified = true;
        cs.IsTrigger = c.isTrigger;
        cs.Owner = owner;
        cs.Size = c.size;
        cs.Center = c.center;
        var t = c.transform;
        cs.Box = Obb.From(t.localToWorld, cs.Center, cs.Size);
        cs.BoxVersion = t.version;
        if (owner != null)
        {
            owner.Colliders.Add(cs);
            // Stores the difference of the two versions, not the versions themselves. While
            // collider and body advance together it stays the same; for instance 12 against 10 and
            // later 15 against 13 both give 2. A change means the part moved relative to its body.
            cs.RelVersion = t.version - owner.Rb.transform.version;
            if (!cs.IsTrigger) owner.ShapesDirty = true;
            cs.MovingIndex = _moving.Count;
            _moving.Add(cs);
        }
        else if (cs.IsTrigger) _zones.Insert(cs);
        else
        {
            _solids.Insert(cs);
            CreateStaticBody(world, cs);
        }
    }

    void CreateStaticBody(World world, ColliderState cs)
    {
        var sb = world.CreateRigidBody();
        sb.Tag = cs;
        cs.StaticBody = sb;
        // The shape is centred on the static body's origin, so placing the body at the box's
        // centre places the collider. A box with a non-finite centre or extent gets no pose here.
        SetStaticShape(cs);
        if (Finite(cs.Box.Center) && Finite(cs.Box.Half))
        {
            sb.Position = cs.Box.Center.J();
            sb.Orientation = cs.Box.Rotation.J();
        }
        sb.MotionType = MotionType.Static;
    }

    void SetStaticShape(ColliderState cs)
    {
        var sb = cs.StaticBody!;
        if (cs.Shape != null)
        {
            _byShape.Remove(cs.Shape.ShapeId);
            sb.RemoveShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        }
        // Remembered so that ScanColliders replaces the shape only when the extents change; a
        // static collider that merely moves keeps its shape and gets a new pose.
        cs.StaticHalf = cs.Box.Half;
        var shape = new StaticBox(SafeSize(cs.Box.Half * 2), cs);
        sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cs.Shape = shape;
        _byShape[shape.ShapeId] = cs;
    }

    /// <summary>
    /// Bounds the full edge lengths. A flat box of 4 by 0 by 2 becomes 4 by 0.001 by 2, so it keeps
    /// some thickness. One NaN or infinite edge makes the sum non-finite, and the box falls back to
    /// a unit cube.
    /// </summary>
    static JVector SafeSize(Vector3 s) => float.IsFinite(s.X + s.Y + s.Z)
        ? new(Math.Clamp(s.X, 1e-3f, 1e6f), Math.Clamp(s.Y, 1e-3f, 1e6f), Math.Clamp(s.Z, 1e-3f, 1e6f))
        : JVector.One;

    void RebuildDirtyShapes()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty && _bodies[i].Body != null) RebuildShapes(_bodies[i]);
    }

    /// <summary>Puts the solid colliders of a body into its frame: origin at the centre of mass, axes of the body's transform.</summary>
    void RebuildShapes(BodyState bs)
    {
        bs.ShapesDirty = false;
        // The solver takes its pose from the transform here, so that must be the true one.
        if (bs.ShowingBlend) ShowTruePose(bs);
        var jb = bs.Body!;
        var rb = bs.Rb;
        var t = rb.transform;
        // Starts from an empty body and adds each solid collider anew. Preserve leaves the mass
        // data untouched by the single additions; it is set once by SetMassInertia after the last
        // shape.
        foreach (var s in jb.Shapes) _byShape.Remove(s.ShapeId);
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var rot = t.rotation;
        var pos = t.position;
        var com = t.ToWorldPoint(rb.centerOfMass);
        bs.Com = rb.centerOfMass;
        if (!Finite(com) || !Finite(rot))
        {
            // Keep the solver's last good pose; the shapes are rebuilt once the transform is sane.
            Refuse(rb, "pose");
            rot = jb.Orientation.N();
            com = jb.Position.N();
            pos = com;
            // Raised again after being cleared above, so RebuildDirtyShapes tries once more in the
            // next step.
            bs.ShapesDirty = true;
        }
        var inv = Quaternion.Conjugate(rot);
        // Offset from the transform's origin to the centre of mass, in world lengths but body
        // axes. For an unscaled body at (10, 0, 0) with centerOfMass (0, 0.5, 0) it is (0, 0.5, 0)
        // and the solver body sits at (10, 0.5, 0). The offset, turned by the rotation, is added
        // on the way into the solver and subtracted on the way out.
        bs.ComLocal = Vector3.Transform(com - pos, inv);
        var cols = bs.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var cs = cols[i];
            var c = cs.Collider;
            var ct = c.transform;
            cs.Size = c.size;
            cs.Center = c.center;
            cs.RelVersion = ct.version - t.version;
            if (cs.IsTrigger) { cs.Shape = null; continue; }
            var ob = Obb.From(ct.localToWorld, cs.Center, cs.Size);
            // The collider's pose relative to the body: subtract the centre of mass and undo the
            // body's rotation. A collider whose values are not finite is left without a shape.
            var local = Vector3.Transform(ob.Center - com, inv);
            if (!Finite(local) || !Finite(ob.AxisX) || !Finite(ob.AxisY) || !Finite(ob.Half)) continue;
            var m = JConv.Columns(Vector3.Transform(ob.AxisX, inv), Vector3.Transform(ob.AxisY, inv), Vector3.Transform(ob.AxisZ, inv));
            var shape = new BodyBox(new BoxShape(SafeSize(ob.Half * 2)), local.J(), m, cs);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            cs.Shape = shape;
            _byShape[shape.ShapeId] = cs;
        }
        bs.Mass = float.IsFinite(rb.mass) ? MathF.Max(rb.mass, 1e-4f) : 1f;
        jb.SetMassInertia(bs.Mass);
        jb.Position = com.J();
        jb.Orientation = rot.J();
        // Read back from the solver, so that FinishBodies compares like with like and sees no
        // movement on a body that stayed put.
        bs.LastPos = jb.Position;
        bs.LastRot = jb.Orientation;
        bs.Version = t.version;
    }

    // ---- the step --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _stepDt = dt;
        if (_live.Count == 0 && _bodies.Count == 0) return;
        try
        {
            // The order of these calls matters. True poses come first because the later calls read
            // transforms; Sync must precede the scan, which looks only at classified colliders;
            // the scan marks bodies dirty for the rebuild; and overlaps are tested last, on the
            // poses the solver has just produced.
            ShowTruePoses();
            Sync();
            ScanColliders();
            RebuildDirtyShapes();
            PrepareBodies(dt);
            var world = EnsureWorld();
            if (_bodies.Count > 0) world.Step(dt, false);
            FinishBodies();
            OverlapPass();
        }
        catch (Exception e)
        {
            // The frame goes on; a fault here must not close the game.
            _rt.Log.Error($"physics step: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Notices what scripts changed on colliders since the last step: moved, resized, switched between zone and solid.</summary>
    void ScanColliders()
    {
        // Not null here: Step returns early with nothing registered, and whatever registers a box
        // collider or body raises the dirty flag that makes Sync create the world.
        var world = _world!;
        for (int i = 0; i < _live.Count; i++)
        {
            var cs = _live[i];
            if (!cs.Classified) continue;
            var c = cs.Collider;
            // Switching between zone and solid needs another place in the lists and another solver
            // setup, so the collider is classified again on the spot and its present contacts are
            // ended.
            if (c.isTrigger != cs.IsTrigger) { MarkClassifyNow(world, cs); continue; }
            var t = c.transform;
            var owner = cs.Owner;
            if (owner == null)
            {
                if (t.version == cs.BoxVersion && c.size == cs.Size && c.center == cs.Center) continue;
                cs.Size = c.size;
                cs.Center = c.center;
                cs.Box = Obb.From(t.localToWorld, cs.Center, cs.Size);
                cs.BoxVersion = t.version;
                cs.InGrid?.Moved(cs);
                if (cs.StaticBody is { } sb && Finite(cs.Box.Center) && Finite(cs.Box.Half))
                {
                    if (cs.Box.Half != cs.StaticHalf) SetStaticShape(cs);
                    sb.Position = cs.Box.Center.J();
                    sb.Orientation = cs.Box.Rotation.J();
                }
            }
            else if (!cs.IsTrigger)
            {
                // A solid part that moved relative to its body, or was resized, is rebuilt into the body.
                int rel = t.version - owner.Rb.transform.version;
                if (rel != cs.RelVersion || c.size != cs.Size || c.center != cs.Center) owner.ShapesDirty = true;
            }
        }
    }

    void MarkClassifyNow(World world, ColliderState cs)
    {
        // Comes first so that the exit events still name the owner the contacts began with.
        EndPairsOf(cs);
        Classify(world, cs);
    }

    void PrepareBodies(float dt)
    {
        var world = _world!;
        int substeps = Math.Max(1, SolverSubsteps);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bs = _bodies[i];
            var jb = bs.Body;
            if (jb == null) continue;
            var rb = bs.Rb;
            // The solver has one substep count for the whole world, so the largest request applies
            // to all bodies.
            if (rb.solverSubsteps > substeps) substeps = rb.solverSubsteps;
            bs.Interpolate = rb.interpolate;
            if (bs.Interpolate)
            {
                // Where the step starts from: the last step's pose, or where a script has just put it
                // (a teleport then shows at once, with nothing drawn between the old place and the new).
                var t0 = rb.transform;
                // Both ends start equal. FinishBodies overwrites the current pose only if the step
                // moved the body, so an unmoved body has nothing to blend.
                bs.PrevPos = bs.CurPos = t0.position;
                bs.PrevRot = bs.CurRot = t0.rotation;
            }

            if (rb.kinematic != bs.Kinematic) ApplyKinematic(bs);
            if (rb.centerOfMass != bs.Com) RebuildShapes(bs);
            // Zero, negative and non-finite masses are ignored here and the previous mass stays in
            // force.
            if (rb.mass != bs.Mass && rb.mass > 0 && float.IsFinite(rb.mass)) { bs.Mass = rb.mass; jb.SetMassInertia(bs.Mass); }
            if (rb.useGravity != bs.Gravity) { bs.Gravity = rb.useGravity; jb.AffectedByGravity = bs.Gravity; }
            if (rb.drag != bs.Drag || rb.angularDrag != bs.AngularDrag)
            {
                bs.Drag = rb.drag; bs.AngularDrag = rb.angularDrag;
                // Drag is a rate per second, turned into a fraction per step: 0.5 with a step of
                // 0.02 gives 0.01. Non-finite products count as no damping.
                float ld = bs.Drag * dt, ad = bs.AngularDrag * dt;
                jb.Damping = (float.IsFinite(ld) ? Math.Clamp(ld, 0f, 1f) : 0f, float.IsFinite(ad) ? Math.Clamp(ad, 0f, 1f) : 0f);
            }

            var t = rb.transform;
            if (t.version != bs.Version)
            {
                // Moved by code since the last step.
                var rot = t.rotation;
                var com = t.position + Vector3.Transform(bs.ComLocal, rot);
                // A bad pose is refused, a short move of a kinematic body becomes velocity so that
                // it pushes what it meets, and the remaining moves are jumps. With the default
                // limit, a kinematic body moved by 0.1 is swept and one moved by 6 is teleported.
                // The version is recorded in each case, so a refused pose is logged once and not
                // on each step.
                if (!Finite(com) || !Finite(rot)) Refuse(rb, "position or rotation");
                else if (bs.Kinematic && Vector3.Distance(com, jb.Position.N()) <= KinematicTeleportDistance)
                    BeginKinematicMove(bs, com, rot, writeTarget: false);
                else
                    TeleportTo(bs, com, rot);
                bs.Version = t.version;
            }
            if (bs.HasMovePos || bs.HasMoveRot)
            {
                // MoveTo and TurnTo may be used singly; the part not asked for comes from the
                // transform. This runs after the version check, so a requested target replaces a
                // sweep started there.
                var rot = bs.HasMoveRot ? bs.MoveRot : t.rotation;
                var pos = bs.HasMovePos ? bs.MovePos : t.position;
                bs.HasMovePos = bs.HasMoveRot = false;
                if (!Finite(pos) || !Finite(rot)) { Refuse(rb, "move target"); continue; }
                bs.TargetPos = pos;
                bs.TargetRot = rot;
                BeginKinematicMove(bs, pos + Vector3.Transform(bs.ComLocal, rot), rot, writeTarget: true);
            }

            if (bs.HasForces)
            {
                // Pushes on a kinematic body are dropped, not saved for when it becomes dynamic
                // again.
                if (!bs.Kinematic) ApplyForces(bs, jb, dt);
                bs.ClearForces();
            }
        }
        if (world.SubstepCount != substeps) world.SubstepCount = substeps;
        var g = Gravity.J();
        if (world.Gravity != g) world.Gravity = g;
    }

    void ApplyKinematic(BodyState bs)
    {
        var jb = bs.Body!;
        bs.Kinematic = bs.Rb.kinematic;
        bs.KinematicMoving = false;
        if (bs.Kinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Letting go of a body cancels moves still waiting, and it starts from rest. It is
            // also woken, so that gravity can act on it.
            bs.HasMovePos = bs.HasMoveRot = false;
            jb.MotionType = MotionType.Dynamic;
            jb.SetMassInertia(bs.Mass);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(true);
        }
    }

    void TeleportTo(BodyState bs, Vector3 com, Quaternion rot)
    {
        var jb = bs.Body!;
        // Velocities are left as they are, so a dynamic body goes on moving from the new place.
        jb.Position = com.J();
        jb.Orientation = rot.J();
        bs.LastPos = jb.Position;
        bs.LastRot = jb.Orientation;
        bs.KinematicMoving = false;
    }

    /// <summary>Sets a kinematic body's velocity so that the next step carries it onto the target pose.</summary>
    void BeginKinematicMove(BodyState bs, Vector3 com, Quaternion rot, bool writeTarget)
    {
        var jb = bs.Body!;
        float dt = _stepDt;
        var v = (com - jb.Position.N()) / dt;
        var cur = jb.Orientation.N();
        // The turn in world axes that leads from the current orientation to the target: applied
        // after the current one, it gives the target.
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cur));
        // A quaternion and its negative describe the same rotation; a non-negative W selects the
        // short way round. Without this, a turn of -10 degrees could be driven as 350 the other
        // way.
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        Vector3 w = Vector3.Zero;
        if (s > 1e-7f)
        {
            // For a quarter turn about Y, s and W are both about 0.7071, so the angle is 1.5708,
            // and with a step of 0.02 the body spins at about 78.5 radians per second. Below the
            // threshold the axis cannot be found by division, and the spin stays zero.
            float angle = 2f * MathF.Atan2(s, dq.W);
            w = axis / s * (angle / dt);
        }
        jb.Velocity = v.J();
        jb.AngularVelocity = w.J();
        if (v != Vector3.Zero || w != Vector3.Zero) jb.SetActivationState(true);
        bs.KinematicMoving = true;
        bs.WriteTarget = writeTarget;
        bs.TargetCom = com.J();
        bs.TargetOrientation = rot.J();
    }

    static void ApplyForces(BodyState bs, JBody jb, float dt)
    {
        float invMass = 1f / bs.Mass;
        // Forces and accelerations act over the step, impulses and velocity changes at once. With
        // mass 2 and a step of 0.02, a force of 10 adds 0.1 to the velocity, while an impulse of
        // 10 adds 5.
        var dv = (bs.Force * invMass + bs.Accel) * dt + bs.Impulse * invMass + bs.VelChange;
        var angular = bs.Torque * dt + bs.AngImpulse;
        var dw = bs.AngAccel * dt + bs.AngVelChange;
        // Torques and angular impulses are divided by the inertia in world axes; angular
        // accelerations and velocity changes were added to dw directly, so the body's inertia does
        // not affect them.
        if (angular != Vector3.Zero) dw += JConv.Mul(jb.Data.InverseInertiaWorld, angular);
        if (dv != Vector3.Zero) jb.Velocity = (jb.Velocity.N() + dv).J();
        if (dw != Vector3.Zero) jb.AngularVelocity = (jb.AngularVelocity.N() + dw).J();
    }

    void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bs = _bodies[i];
            var jb = bs.Body;
            if (jb == null) continue;
            if (bs.Kinematic)
            {
                if (!bs.KinematicMoving) continue;
                bs.KinematicMoving = false;
                // The velocity was only meant for this one step; left in place it would carry the
                // body past its target in the next.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                // The integration lands within rounding of the target; only a real miss is corrected.
                var p = jb.Position;
                var dp = p.N() - bs.TargetCom.N();
                var q = jb.Orientation;
                // The absolute value treats a quaternion and its negative as equal. The limits
                // amount to a distance of 0.001 and a turn of roughly 0.16 degrees.
                float dot = MathF.Abs(Quaternion.Dot(q.N(), bs.TargetOrientation.N()));
                if (dp.LengthSquared() > 1e-6f || dot < 0.999999f)
                {
                    jb.Position = bs.TargetCom;
                    jb.Orientation = bs.TargetOrientation;
                }
                bs.LastPos = jb.Position;
                bs.LastRot = jb.Orientation;
                // True only for MoveTo and TurnTo. When a script moved the transform itself, it
                // already holds the target and is not written again.
                if (bs.WriteTarget)
                {
                    var t = bs.Rb.transform;
                    t.SetPose(bs.TargetPos, bs.TargetRot);
                    bs.Version = t.version;
                    bs.CurPos = bs.TargetPos;
                    bs.CurRot = bs.TargetRot;
                }
                continue;
            }
            var pos = jb.Position;
            var rot = jb.Orientation;
            // A body at rest leaves its transform and version untouched, so whatever depends on
            // that version has nothing to recompute.
            if (pos == bs.LastPos && rot == bs.LastRot) continue;
            bs.LastPos = pos;
            bs.LastRot = rot;
            var tr = bs.Rb.transform;
            var r = rot.N();
            var origin = pos.N() - Vector3.Transform(bs.ComLocal, r);
            tr.SetPose(origin, r);
            bs.Version = tr.version;
            bs.CurPos = origin;
            bs.CurRot = r;
        }
    }

    // ---- interpolation -------------------------------------------------------------------------

    /// <summary>
    /// After the frame's fixed steps: interpolated bodies show the pose between the last two steps, by
    /// <paramref name="alpha"/> (the leftover fixed time in steps). The version is recorded after the
    /// write, so the next step does not take the shown pose for a script's move.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        // Written as a negation so that NaN also becomes 0.
        if (!(alpha > 0)) alpha = 0;
        else if (alpha > 1) alpha = 1;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (!bs.Interpolate || bs.Body == null) continue;
            var rb = bs.Rb;
            var t = rb.transform;
            if (t.version != bs.Version)
            {
                // A script put it somewhere since the step: that pose stands until the next one.
                bs.Interpolate = bs.ShowingBlend = false;
                continue;
            }
            if (!rb.interpolate)
            {
                if (bs.ShowingBlend) ShowTruePose(bs);
                bs.Interpolate = false;
                continue;
            }
            if (bs.PrevPos == bs.CurPos && bs.PrevRot == bs.CurRot) continue;
            // With a previous x of 1, a current x of 1.4 and alpha 0.25, the object is shown at
            // 1.1. CurPos and CurRot still hold the true pose for ShowTruePose.
            t.SetPose(Vector3.Lerp(bs.PrevPos, bs.CurPos, alpha), Quaternion.Slerp(bs.PrevRot, bs.CurRot, alpha));
            bs.Version = t.version;
            bs.ShowingBlend = true;
        }
    }

    /// <summary>Puts every interpolated body back on its true pose (before fixed steps: scripts and the solver work on it).</summary>
    internal void ShowTruePoses()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShowingBlend) ShowTruePose(bodies[i]);
    }

    internal void ShowTruePose(PhysicsBody rb)
    {
        // Called by the position and rotation setters before they write. Otherwise, setting only
        // the position would leave the blended rotation in the transform, and Teleport would pass
        // it to the solver.
        if (StateOf(rb) is { ShowingBlend: true } bs) ShowTruePose(bs);
    }

    static void ShowTruePose(BodyState bs)
    {
        bs.ShowingBlend = false;
        var t = bs.Rb.transform;
        // Moved by a script over the shown pose: the script's pose is the one the next step takes.
        if (t.version != bs.Version) return;
        t.SetPose(bs.CurPos, bs.CurRot);
        bs.Version = t.version;
    }

    /// <summary>
    /// Gives the state only while the transform really shows a blended pose. If a script has
    /// written over it, the versions differ and the transform itself is the truth.
    /// </summary>
    BodyState? Blending(PhysicsBody rb) =>
        StateOf(rb) is { ShowingBlend: true } bs && rb.transform.version == bs.Version ? bs : null;

    internal Vector3 TruePosition(PhysicsBody rb) => Blending(rb) is { } bs ? bs.CurPos : rb.transform.position;
    internal Quaternion TrueRotation(PhysicsBody rb) => Blending(rb) is { } bs ? Quaternion.Normalize(bs.CurRot) : rb.transform.rotation;

    // ---- trigger overlap pass ----------------------------------------------------------------

    void OverlapPass()
    {
        int stamp = ++_pairStamp;
        var moving = _moving;
        // A loop of its own, because the one below compares moving colliders with each other, and
        // a later entry would otherwise still have its box from before the step.
        for (int i = 0; i < moving.Count; i++)
        {
            var cs = moving[i];
            var c = cs.Collider;
            var t = c.transform;
            if (t.version != cs.BoxVersion || c.size != cs.Size || c.center != cs.Center)
            {
                // For solids the recorded size and centre are left alone: ScanColliders compares
                // against them to learn that the shape in the solver must be rebuilt.
                if (cs.IsTrigger) { cs.Size = c.size; cs.Center = c.center; }
                cs.Box = Obb.From(t.localToWorld, c.center, c.size);
                cs.BoxVersion = t.version;
            }
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var a = moving[i];
            _candidates.Clear();
            // One stamp serves both queries, as a collider is in only one of the two grids at a
            // time.
            int q = ++_queryStamp;
            _zones.Query(a.Box, q, _candidates);
            // Solid against solid is the solver's business, so standing solids are looked up only
            // for a moving zone.
            if (a.IsTrigger) _solids.Query(a.Box, q, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
                if (Obb.Overlap(a.Box, _candidates[k].Box)) Touch(a, _candidates[k], stamp);
            for (int j = i + 1; j < moving.Count; j++)
            {
                var b = moving[j];
                // Starting at i + 1 tests each moving pair once. Parts of the same body never
                // trigger each other, and two solids are left to the solver.
                if (b.Owner == a.Owner || (!a.IsTrigger && !b.IsTrigger)) continue;
                if (Obb.Overlap(a.Box, b.Box)) Touch(a, b, stamp);
            }
        }
        if (_pairs.Count == 0) return;
        // Pairs that Touch did not stamp in this pass have come apart. The .NET Dictionary allows
        // Remove during enumeration, so no separate list of keys is needed; adding here would not
        // be allowed.
        foreach (var kv in _pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            var p = kv.Value;
            _pairs.Remove(kv.Key);
            p.A.PairCount--; p.B.PairCount--;
            QueueTrigger(PhysicsEventKind.TriggerExit, p.A, p.B);
        }
    }

    /// <summary>Marks the pair as overlapping in this step. <paramref name="a"/> is the moving side, told first.</summary>
    void Touch(ColliderState a, ColliderState b, int stamp)
    {
        // The smaller id goes into the upper half, so ids 3 and 7 give the same key in either
        // order.
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        // The reference points into the dictionary's storage and is valid only while nothing is
        // added to or removed from it, so the entry is filled in before anything else happens. A
        // pair that already existed only gets its new stamp and raises no event.
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        p.Stamp = stamp;
        if (exists) return;
        p.A = a; p.B = b;
        a.PairCount++; b.PairCount++;
        QueueTrigger(PhysicsEventKind.TriggerEnter, a, b);
    }

    /// <summary>A collider that stops taking part ends its trigger contacts: both sides are told it left.</summary>
    void EndPairsOf(ColliderState cs)
    {
        // The count of open pairs avoids a search of the dictionary for colliders without
        // contacts, and also ends the search once the last pair is found.
        if (cs.PairCount == 0) return;
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.A != cs && p.B != cs) continue;
            _pairs.Remove(kv.Key);
            p.A.PairCount--; p.B.PairCount--;
            QueueTrigger(PhysicsEventKind.TriggerExit, p.A, p.B);
            if (cs.PairCount == 0) break;
        }
    }

    /// <summary>
    /// Owners are stored as they are now, because a collider may be detached or given another body
    /// before the event is delivered.
    /// </summary>
    void QueueTrigger(PhysicsEventKind kind, ColliderState a, ColliderState b) => _events.Add(new PhysicsEvent
    {
        Kind = kind, A = a.Collider, B = b.Collider, RbA = a.Owner?.Rb, RbB = b.Owner?.Rb,
    });

    // ---- collisions ---------------------------------------------------------------------------

    void OnBeginCollide(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        // A contact counts only if both shapes are known colliders.
        if (!_byShape.TryGetValue(cd.Key.Key1, out var s1) || !_byShape.TryGetValue(cd.Key.Key2, out var s2)) return;
        // The order of the shape keys need not match the order of the bodies. The contact offset
        // used below is relative to Body1, so s1 has to be the collider on Body1.
        if (BodyOf(s1) != a.Body1) (s1, s2) = (s2, s1);
        // Only slots marked in the mask hold a contact; the first marked one supplies the point of
        // impact.
        uint mask = cd.UsageMask;
        JVector rel = (mask & ContactData.MaskContact0) != 0 ? cd.Contact0.RelativePosition1
            : (mask & ContactData.MaskContact1) != 0 ? cd.Contact1.RelativePosition1
            : (mask & ContactData.MaskContact2) != 0 ? cd.Contact2.RelativePosition1
            : cd.Contact3.RelativePosition1;
        _events.Add(new PhysicsEvent
        {
            Kind = PhysicsEventKind.Impact,
            A = s1.Collider, B = s2.Collider, RbA = s1.Owner?.Rb, RbB = s2.Owner?.Rb,
            Point = a.Body1.Position.N() + rel.N(),
            VelocityA = a.Body1.Velocity.N(), VelocityB = a.Body2.Velocity.N(),
        });
    }

    /// <summary>
    /// A collider is on its owner's solver body or on a static one of its own.
    /// </summary>
    static JBody? BodyOf(ColliderState cs) => cs.Owner?.Body ?? cs.StaticBody;

    // ---- events ------------------------------------------------------------------------------

    internal void DispatchEvents()
    {
        // Callbacks can cause new events, for example by disabling a collider, and these are
        // delivered in a further round of the same call. The limit of 16 rounds stops scripts that
        // keep triggering each other from hanging the frame; what is left waits for the next call.
        for (int round = 0; round < 16 && _events.Count > 0; round++)
        {
            (_events, _dispatching) = (_dispatching, _events);
            for (int i = 0; i < _dispatching.Count; i++)
            {
                var e = _dispatching[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                    case PhysicsEventKind.TriggerExit:
                        Deliver(e.Kind, e.A, e.RbA, e.B, null);
                        Deliver(e.Kind, e.B, e.RbB, e.A, null);
                        break;
                    case PhysicsEventKind.Impact:
                        // Each side gets the velocity of the other relative to itself. If A moves
                        // at 10 and B at 4 along one axis, A is told -6 and B is told 6.
                        Deliver(e.Kind, e.A, e.RbA, e.B, MakeCollision(e.B, e.RbB, e.VelocityB - e.VelocityA, e.Point));
                        Deliver(e.Kind, e.B, e.RbB, e.A, MakeCollision(e.A, e.RbA, e.VelocityA - e.VelocityB, e.Point));
                        break;
                }
            }
            _dispatching.Clear();
        }
    }

    static Impact MakeCollision(Collider other, PhysicsBody? otherRb, Vector3 relativeVelocity, Vector3 point) => new()
    {
        sceneObject = otherRb?._gameObject ?? other.sceneObject,
        collider = other,
        body = otherRb,
        relativeVelocity = relativeVelocity,
        point = point,
    };

    /// <summary>Tells the collider's object and, when it differs, its body's object (as the body's root script expects).</summary>
    static void Deliver(PhysicsEventKind kind, Collider self, PhysicsBody? selfRb, Collider other, Impact? collision)
    {
        // Checked at delivery and not when queued, since an earlier callback may have hidden or
        // destroyed the object meanwhile.
        var go = self._gameObject;
        if (go != null && go.IsShown && !go.IsDestroyed) Send(go, kind, other, collision);
        var rgo = selfRb?._gameObject;
        if (rgo != null && rgo != go && rgo.IsShown && !rgo.IsDestroyed) Send(rgo, kind, other, collision);
    }

    /// <summary>
    /// Every created behaviour of the object hears it, enabled or not: a disabled script may enable itself
    /// in answer to a contact.
    /// </summary>
    static void Send(SceneObject go, PhysicsEventKind kind, Collider other, Impact? collision)
    {
        var comps = go._components;
        // Walks by index because a callback may change the component list, which would break an
        // enumerator. An exception is caught per behaviour, so the others on the object still hear
        // the event.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._removed || !b._awoken) continue;
            var cb = b._callbacks;
            // The guard's catch, inline: a lambda per call would allocate in every step with contacts.
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter when cb.OnZoneEntered: b.OnZoneEntered(other); break;
                    case PhysicsEventKind.TriggerExit when cb.OnZoneLeft: b.OnZoneLeft(other); break;
                    case PhysicsEventKind.Impact when cb.OnHit: b.OnHit(collision!); break;
                }
            }
            catch (Exception e)
            {
                Guard.Report(b, kind switch
                {
                    PhysicsEventKind.TriggerEnter => "OnZoneEntered",
                    PhysicsEventKind.TriggerExit => "OnZoneLeft",
                    _ => "OnHit",
                }, e);
            }
            if (!go.IsShown) return; // the callback switched the object off
        }
    }

    // ---- what the components call ------------------------------------------------------------

    static BodyState? StateOf(PhysicsBody rb) => rb._physicsState is BodyState { Live: true } bs ? bs : null;

    internal void KinematicChanged(PhysicsBody rb)
    {
        // Applied at once and not at the next step, so a velocity that a script sets right after
        // releasing the body is not wiped by the reset in ApplyKinematic. Without a solver body
        // there is nothing to do, as CreateBody reads the flag itself.
        if (StateOf(rb) is not { Body: not null } bs) return;
        // A script taking hold of the body (or letting go) takes it where it truly is: a bus held in a
        // bay must not creep on by the rest of the last step.
        if (bs.ShowingBlend) ShowTruePose(bs);
        bs.Interpolate = false;
        ApplyKinematic(bs);
    }

    internal Vector3 GetVelocity(PhysicsBody rb)
    {
        var bs = StateOf(rb);
        // A kinematic body reports zero even while a move is being carried out through its solver
        // velocity.
        if (rb.kinematic) return Vector3.Zero;
        return bs?.Body is { } jb ? jb.Velocity.N() : rb._velocity;
    }

    internal void SetVelocity(PhysicsBody rb, Vector3 v)
    {
        // The property has already stored the value on the component, so a refused one is replaced
        // by zero there. The solver body keeps the velocity it had.
        if (rb.kinematic) { rb._velocity = Vector3.Zero; return; }
        if (!Finite(v)) { rb._velocity = Vector3.Zero; Refuse(rb, "velocity"); return; }
        if (StateOf(rb)?.Body is { } jb) jb.Velocity = v.J();
    }

    internal Vector3 GetAngularVelocity(PhysicsBody rb)
    {
        var bs = StateOf(rb);
        if (rb.kinematic) return Vector3.Zero;
        return bs?.Body is { } jb ? jb.AngularVelocity.N() : rb._angularVelocity;
    }

    internal void SetAngularVelocity(PhysicsBody rb, Vector3 v)
    {
        if (rb.kinematic) { rb._angularVelocity = Vector3.Zero; return; }
        if (!Finite(v)) { rb._angularVelocity = Vector3.Zero; Refuse(rb, "angular velocity"); return; }
        if (StateOf(rb)?.Body is { } jb) jb.AngularVelocity = v.J();
    }

    internal void Teleport(PhysicsBody rb)
    {
        if (StateOf(rb) is not { Body: not null } bs) return;
        var t = rb.transform;
        var rot = t.rotation;
        var com = t.position + Vector3.Transform(bs.ComLocal, rot);
        // A teleport overrides moves still waiting. Recording the version keeps PrepareBodies from
        // seeing it as a script's move, which for a kinematic body could start a sweep. Blending
        // stays off until the next step, so the new place shows immediately.
        bs.HasMovePos = bs.HasMoveRot = false;
        bs.Version = t.version;
        bs.Interpolate = bs.ShowingBlend = false;
        if (!Finite(com) || !Finite(rot)) { Refuse(rb, "position or rotation"); return; }
        TeleportTo(bs, com, rot);
    }

    internal void AddForce(PhysicsBody rb, Vector3 f, Vector3? at, ForceKind mode)
    {
        if (rb.kinematic || StateOf(rb) is not { } bs) return;
        if (!Finite(f) || (at is { } ap && !Finite(ap))) { Refuse(rb, "force"); return; }
        // Pushes add up until the next step uses and clears them, so when a frame runs several
        // steps only the first one gets them.
        bs.HasForces = true;
        switch (mode)
        {
            case ForceKind.Force: bs.Force += f; break;
            case ForceKind.Acceleration: bs.Accel += f; break;
            case ForceKind.Impulse: bs.Impulse += f; break;
            default: bs.VelChange += f; break;
        }
        if (at is not { } p) return;
        var com = bs.Body?.Position.N() ?? rb.worldCenterOfMass;
        // A push beside the centre of mass also turns the body. A force of (0, 0, 10) applied 2
        // units along X from the centre gives a torque of (0, -20, 0).
        var torque = Vector3.Cross(p - com, f);
        switch (mode)
        {
            case ForceKind.Force: bs.Torque += torque; break;
            // An acceleration times the mass is a force, so its lever arm yields a torque; in the
            // same way a velocity change becomes an angular impulse.
            case ForceKind.Acceleration: bs.Torque += torque * bs.Mass; break;
            case ForceKind.Impulse: bs.AngImpulse += torque; break;
            default: bs.AngImpulse += torque * bs.Mass; break;
        }
    }

    internal void AddTorque(PhysicsBody rb, Vector3 t, ForceKind mode)
    {
        if (rb.kinematic || StateOf(rb) is not { } bs) return;
        if (!Finite(t)) { Refuse(rb, "torque"); return; }
        bs.HasForces = true;
        switch (mode)
        {
            case ForceKind.Force: bs.Torque += t; break;
            case ForceKind.Acceleration: bs.AngAccel += t; break;
            case ForceKind.Impulse: bs.AngImpulse += t; break;
            default: bs.AngVelChange += t; break;
        }
    }

    internal void MoveKinematic(PhysicsBody rb, Vector3? p, Quaternion? r)
    {
        var bs = StateOf(rb);
        if (!rb.kinematic || bs?.Body == null)
        {
            // A dynamic body (or one the solver has not picked up yet) goes straight there.
            if (bs is { ShowingBlend: true }) ShowTruePose(bs);
            var t = rb.transform;
            if (p is { } pp) t.position = pp;
            if (r is { } rr) t.rotation = rr;
            if (bs?.Body != null) Teleport(rb);
            return;
        }
        // Only noted here; PrepareBodies turns it into velocity. A later call before the step
        // replaces the earlier target.
        if (p is { } pos) { bs.MovePos = pos; bs.HasMovePos = true; }
        if (r is { } rot) { bs.MoveRot = rot; bs.HasMoveRot = true; }
    }

    internal bool CastRay(Vector3 origin, Vector3 dir, out RayHit hit, float max, PhysicsBody? ignore)
    {
        hit = default;
        // The negated comparison also turns away a NaN distance.
        if (_live.Count == 0 || !(max > 0)) return false;
        // Lets the ray find colliders registered since the last step. It does not look for
        // standing colliders moved through their transform; ScanColliders brings those up to date
        // in the next step.
        Sync();
        if (_world == null) return false;
        float len = dir.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !Finite(origin)) return false;
        // With a direction of unit length, lambda is the distance in world units, whatever length
        // the caller passed.
        var d = dir / len;
        _rayIgnore = ignore != null && StateOf(ignore) is { } bs ? bs.Body : null;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(max))
            ok = _world.DynamicTree.RayCast(origin.J(), d.J(), _rayFilter, null, out proxy, out normal, out lambda);
        else
            ok = _world.DynamicTree.RayCast(origin.J(), d.J(), max, _rayFilter, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!ok || proxy is not IColliderShape shape) return false;
        hit.point = origin + d * lambda;
        hit.normal = normal.N();
        hit.distance = lambda;
        hit.collider = shape.State.Collider;
        return true;
    }

    internal void Clear()
    {
        // Resets the state objects by hand because they stay attached to their components and may
        // be registered again. No exit events are sent, and queued ones are discarded. Solver
        // bodies are not removed one by one, as the whole world is disposed below.
        foreach (var cs in _live) { cs.Live = false; cs.Classified = false; cs.Owner = null; cs.Shape = null; cs.StaticBody = null; cs.InGrid = null; cs.MovingIndex = cs.LiveIndex = -1; cs.PairCount = 0; cs.Collider._live = false; }
        foreach (var bs in _bodies) { bs.Live = false; bs.Interpolate = bs.ShowingBlend = false; bs.Body = null; bs.Colliders.Clear(); bs.Index = -1; bs.Rb._live = false; }
        _live.Clear(); _bodies.Clear(); _newBodies.Clear(); _moving.Clear(); _toClassify.Clear();
        _zones.Clear(); _solids.Clear(); _byShape.Clear(); _pairs.Clear();
        _events.Clear(); _dispatching.Clear();
        _structureDirty = false;
        _world?.Dispose();
        _world = null;
    }
}
