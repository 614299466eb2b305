/*
 * Creates and updates the solver's bodies and shapes to match the live components. Sync works
 * through the queues filled when components are added or removed: first new bodies, then
 * colliders, then one rebuild for each dirty body. Classify sorts a collider into the moving list
 * of its body, the zone grid, or the solid grid with a static body of its own. _byShape maps
 * solver shape ids back to colliders for the collision callback, so code that adds or drops a
 * shape must update it too.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>Bodies, their shapes and the static bodies made for solid colliders, kept in step with the scene.</summary>
public sealed partial class PhysicsWorld
{
    void Sync()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        var world = EnsureWorld();
        for (int i = 0; i < _newBodies.Count; i++)
        {
            var bs = _newBodies[i];
            // A body removed and added again before this runs is listed twice; the second entry is
            // skipped because Body is already set.
            if (!bs.Live || bs.Body != null) continue;
            CreateBody(world, bs);
        }
        _newBodies.Clear();
        for (int i = 0; i < _toClassify.Count; i++)
        {
            var cs = _toClassify[i];
            // The flag, not the list, decides: removal clears it, and a collider listed twice is
            // handled once.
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
        // When two bodies made here touch, only the one that is Body1 reports, so the impact is
        // queued once. If Body1 is a static body, whose Tag is a ColliderState, the moving side
        // reports instead.
        jb.BeginCollide += a => { if (a.Body1 == jb || a.Body1.Tag is not BodyState) OnBeginCollide(a); };
        bs.ShapesDirty = true;
        // NaN is unequal to everything, so the next PrepareBodies is sure to write the drag. Mass
        // gets its real value in RebuildShapes just below.
        bs.Mass = float.NaN; bs.Drag = float.NaN; bs.AngularDrag = float.NaN;
        bs.Gravity = !rb.useGravity; // forces the first settings pass
        RebuildShapes(bs);
        if (!bs.Kinematic)
        {
            jb.Velocity = rb._velocity.J();
            jb.AngularVelocity = rb._angularVelocity.J();
        }
    }

    static PhysicsBody? LiveRigidbodyOf(Collider c)
    {
        for (var t = c.sceneObject.transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.Get<PhysicsBody>();
            // The nearest body decides, even when it isn't live: the search then ends with null
            // and doesn't go on to a body higher up.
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
        // Nothing changed, so its place, shape and contacts are left alone.
        if (cs.Classified && cs.Owner == owner && cs.IsTrigger == c.isTrigger) return;
        // Detach relies on the old owner and shape, so it has to run before the fields are
        // overwritten.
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
            cs.RelVersion = t.version - owner.Rb.transform.version;
            if (!cs.IsTrigger) owner.ShapesDirty = true;
            // The index lets Detach remove it by swapping in the last entry, without a search.
            // Zones on a body are listed here too, not in the zone grid.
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
        // ScanColliders compares against this to see whether the shape needs replacing, so Box
        // must be up to date before the call.
        cs.StaticHalf = cs.Box.Half;
        var shape = new StaticBox(SafeSize(cs.Box.Half * 2), cs);
        sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cs.Shape = shape;
        _byShape[shape.ShapeId] = cs;
    }

    /// <summary>
    /// One NaN or infinity makes the sum non-finite and yields a unit box. Otherwise each side is
    /// clamped: (0, 2, 2e6) becomes (0.001, 2, 1e6).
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
        // Cleared first, because a refused pose below sets it again to retry in the next step.
        bs.ShapesDirty = false;
        // The solver takes its pose from the transform here, so that must be the true one.
        if (bs.ShowingBlend) ShowTruePose(bs);
        var jb = bs.Body!;
        var rb = bs.Rb;
        var t = rb.transform;
        // Ids are dropped while the body still lists its shapes; ClearShapes empties that list.
        // Preserve puts off the mass work until the single SetMassInertia at the end.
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
            bs.ShapesDirty = true;
        }
        var inv = Quaternion.Conjugate(rot);
        // The centre of mass relative to the origin, in the body's axes; the conjugate is the
        // inverse of a unit rotation. An unrotated, unscaled body at (0,1,0) with centerOfMass
        // (0,0.5,0) gets ComLocal (0,0.5,0) and solver position (0,1.5,0). After a refused pose it
        // is zero.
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
            var local = Vector3.Transform(ob.Center - com, inv);
            // A collider with a non-finite box is left out, and the body's other shapes are still
            // built.
            if (!Finite(local) || !Finite(ob.AxisX) || !Finite(ob.AxisY) || !Finite(ob.Half)) continue;
            var m = JConv.Columns(Vector3.Transform(ob.AxisX, inv), Vector3.Transform(ob.AxisY, inv), Vector3.Transform(ob.AxisZ, inv));
            var shape = new BodyBox(new BoxShape(SafeSize(ob.Half * 2)), local.J(), m, cs);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            cs.Shape = shape;
            _byShape[shape.ShapeId] = cs;
        }
        // Always positive and finite: 0 becomes 0.0001 and NaN becomes 1. Inertia is set after the
        // loop because it depends on all the shapes.
        bs.Mass = float.IsFinite(rb.mass) ? MathF.Max(rb.mass, 1e-4f) : 1f;
        jb.SetMassInertia(bs.Mass);
        jb.Position = com.J();
        jb.Orientation = rot.J();
        bs.LastPos = jb.Position;
        bs.LastRot = jb.Orientation;
        // The transform's pose is now in the solver, so a script's move made before this rebuild
        // counts as handled and PrepareBodies won't sweep or teleport the body again.
        bs.Version = t.version;
    }
}
