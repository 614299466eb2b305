/*
 * Advances the physics by one fixed step. True poses are restored first, then structural changes,
 * collider edits and body settings are pushed into the solver, which runs once; its results go
 * back to the transforms and the overlap pass compares boxes at the new poses. Transform version
 * numbers tie this together: each write made here records the new version, so a differing version
 * at the next step means that other code moved the object. Solver positions are centres of mass,
 * while transforms hold the body's origin, and ComLocal converts between them.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coachline.Engine;

/// <summary>One fixed step: colliders scanned, bodies prepared (kinematic moves, forces), the solver run, results read back.</summary>
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        // Kept in a field because BeginKinematicMove divides by it.
        _stepDt = dt;
        if (_live.Count == 0 && _bodies.Count == 0) return;
        try
        {
            // Must come first: everything after it reads transforms, which may still hold an
            // interpolated pose.
            ShowTruePoses();
            // Also makes sure the solver world exists for the steps below that use _world without
            // a check, since adding a collider or body marks the structure dirty.
            Sync();
            ScanColliders();
            // Runs again after Sync because ScanColliders may just have marked bodies dirty.
            RebuildDirtyShapes();
            PrepareBodies(dt);
            var world = EnsureWorld();
            // The false keeps the solver single-threaded; OnBeginCollide adds to a plain List
            // without a lock.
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
        var world = _world!;
        for (int i = 0; i < _live.Count; i++)
        {
            var cs = _live[i];
            if (!cs.Classified) continue;
            var c = cs.Collider;
            // Reclassified at once rather than queued, so this very step already treats it as its
            // new kind. Classify doesn't touch _live, so the loop stays valid.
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
                // With a non-finite box the static body stays at its last good place. The shape is
                // replaced only when the half extents changed; a plain move just sets the pose.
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
                // Compares the difference of the two versions, not the versions themselves. With
                // 12 and 10 recorded as 2, a later 15 and 13 still gives 2 and costs nothing,
                // while 13 and 10 gives 3 and forces a rebuild.
                if (rel != cs.RelVersion || c.size != cs.Size || c.center != cs.Center) owner.ShapesDirty = true;
            }
        }
    }

    void MarkClassifyNow(World world, ColliderState cs)
    {
        // Contacts end before Classify detaches the collider, while the exit events can still name
        // its old body.
        EndPairsOf(cs);
        Classify(world, cs);
    }

    void PrepareBodies(float dt)
    {
        var world = _world!;
        // At least 1, then raised to the largest request: a world value of 1 with bodies asking
        // for 2 and 4 gives 4 for all.
        int substeps = Math.Max(1, SolverSubsteps);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bs = _bodies[i];
            var jb = bs.Body;
            if (jb == null) continue;
            var rb = bs.Rb;
            if (rb.solverSubsteps > substeps) substeps = rb.solverSubsteps;
            bs.Interpolate = rb.interpolate;
            if (bs.Interpolate)
            {
                // Where the step starts from: the last step's pose, or where a script has just put it
                // (a teleport then shows at once, with nothing drawn between the old place and the new).
                var t0 = rb.transform;
                // FinishBodies overwrites CurPos and CurRot only for a body that moved, so a
                // resting one keeps both poses equal and Interpolate skips it.
                bs.PrevPos = bs.CurPos = t0.position;
                bs.PrevRot = bs.CurRot = t0.rotation;
            }

            if (rb.kinematic != bs.Kinematic) ApplyKinematic(bs);
            if (rb.centerOfMass != bs.Com) RebuildShapes(bs);
            // A zero, negative or non-finite mass is ignored and the old one stays, which keeps
            // the division in ApplyForces valid.
            if (rb.mass != bs.Mass && rb.mass > 0 && float.IsFinite(rb.mass)) { bs.Mass = rb.mass; jb.SetMassInertia(bs.Mass); }
            if (rb.useGravity != bs.Gravity) { bs.Gravity = rb.useGravity; jb.AffectedByGravity = bs.Gravity; }
            if (rb.drag != bs.Drag || rb.angularDrag != bs.AngularDrag)
            {
                bs.Drag = rb.drag; bs.AngularDrag = rb.angularDrag;
                float ld = bs.Drag * dt, ad = bs.AngularDrag * dt;
                // Damping is the share of velocity lost, drag times dt held to 0..1: drag 0.5 at
                // 0.02 s gives 0.01, drag 100 gives 2 and is cut to 1. A non-finite product counts
                // as no damping.
                jb.Damping = (float.IsFinite(ld) ? Math.Clamp(ld, 0f, 1f) : 0f, float.IsFinite(ad) ? Math.Clamp(ad, 0f, 1f) : 0f);
            }

            var t = rb.transform;
            if (t.version != bs.Version)
            {
                // Moved by code since the last step.
                var rot = t.rotation;
                var com = t.position + Vector3.Transform(bs.ComLocal, rot);
                // A kinematic body moved a short way is swept, so the solver sees a velocity; a
                // longer move, or any move of a dynamic body, is a jump. A refused pose still
                // records the version below, so it is logged once per change, not in every step.
                if (!Finite(com) || !Finite(rot)) Refuse(rb, "position or rotation");
                else if (bs.Kinematic && Vector3.Distance(com, jb.Position.N()) <= KinematicTeleportDistance)
                    BeginKinematicMove(bs, com, rot, writeTarget: false);
                else
                    TeleportTo(bs, com, rot);
                bs.Version = t.version;
            }
            if (bs.HasMovePos || bs.HasMoveRot)
            {
                // A move may set only position or only rotation; the missing half comes from the
                // transform. It runs after the block above and so replaces a sweep begun there.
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
                // Forces on a kinematic body are dropped, not saved for when it turns dynamic.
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
            bs.HasMovePos = bs.HasMoveRot = false;
            jb.MotionType = MotionType.Dynamic;
            jb.SetMassInertia(bs.Mass);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            // Woken so that gravity acts on it at once; a sleeping body would hang where it was.
            jb.SetActivationState(true);
        }
    }

    void TeleportTo(BodyState bs, Vector3 com, Quaternion rot)
    {
        var jb = bs.Body!;
        jb.Position = com.J();
        jb.Orientation = rot.J();
        // Recording the solver's pose as the last one keeps FinishBodies from writing the
        // transform back unless the step itself moves the body. Velocity is kept.
        bs.LastPos = jb.Position;
        bs.LastRot = jb.Orientation;
        bs.KinematicMoving = false;
    }

    /// <summary>Sets a kinematic body's velocity so that the next step carries it onto the target pose.</summary>
    void BeginKinematicMove(BodyState bs, Vector3 com, Quaternion rot, bool writeTarget)
    {
        var jb = bs.Body!;
        float dt = _stepDt;
        // Distance over time: 0.1 units in a 0.02 s step needs a velocity of 5.
        var v = (com - jb.Position.N()) / dt;
        var cur = jb.Orientation.N();
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cur));
        // q and -q are the same rotation; a positive W picks the short way, so a 270 degree turn
        // becomes 90 degrees about the opposite axis.
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        Vector3 w = Vector3.Zero;
        // Below this the axis is too short to normalise, and the turn counts as none.
        if (s > 1e-7f)
        {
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
        // Forces and accelerations act over dt, impulses and velocity changes at once, and only
        // forces and impulses are divided by mass. Mass 2, force 10 and impulse 4 at 0.02 s give
        // 0.1 + 2 = 2.1.
        var dv = (bs.Force * invMass + bs.Accel) * dt + bs.Impulse * invMass + bs.VelChange;
        var angular = bs.Torque * dt + bs.AngImpulse;
        var dw = bs.AngAccel * dt + bs.AngVelChange;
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
                // The velocity was meant for one step only; left in place it would carry the body
                // past its target in the next.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                // The integration lands within rounding of the target; only a real miss is corrected.
                var p = jb.Position;
                var dp = p.N() - bs.TargetCom.N();
                var q = jb.Orientation;
                float dot = MathF.Abs(Quaternion.Dot(q.N(), bs.TargetOrientation.N()));
                // Corrects a miss of more than 0.001 units (squared, 1e-6) or roughly 0.16
                // degrees. The absolute dot product treats q and -q as equal.
                if (dp.LengthSquared() > 1e-6f || dot < 0.999999f)
                {
                    jb.Position = bs.TargetCom;
                    jb.Orientation = bs.TargetOrientation;
                }
                bs.LastPos = jb.Position;
                bs.LastRot = jb.Orientation;
                // False when a script moved the transform itself, which then already holds the
                // target.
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
            // A body the solver left exactly in place isn't written, so its transform version
            // stays the same and dependent boxes aren't recomputed.
            if (pos == bs.LastPos && rot == bs.LastRot) continue;
            bs.LastPos = pos;
            bs.LastRot = rot;
            var tr = bs.Rb.transform;
            var r = rot.N();
            // Undoes the offset added in PrepareBodies: the origin is the centre of mass minus the
            // rotated ComLocal.
            var origin = pos.N() - Vector3.Transform(bs.ComLocal, r);
            tr.SetPose(origin, r);
            bs.Version = tr.version;
            bs.CurPos = origin;
            bs.CurRot = r;
        }
    }
}
