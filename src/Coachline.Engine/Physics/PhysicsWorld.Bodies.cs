/*
 * Carries requests from body components over to the solver's bodies. Every body request first
 * resolves the component to its state through StateOf, and does little or nothing to the solver
 * when there is none. Velocities and teleports reach the solver body at once, while forces and
 * kinematic moves only collect on the BodyState until the next step. Non-finite velocities,
 * forces, torques and teleport poses go to Refuse instead of the solver.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>What the components call: velocities, forces, kinematic moves, teleports, ray casts, and clearing the world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Null when the component has no state or its state is no longer live, so a stale reference
    /// left on a component counts as no body.
    /// </summary>
    static BodyState? StateOf(PhysicsBody rb) => rb._physicsState is BodyState { Live: true } bs ? bs : null;

    internal void KinematicChanged(PhysicsBody rb)
    {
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
        // The component's flag decides before the solver is asked, so a body being carried by
        // MoveTo still reports zero here.
        if (rb.kinematic) return Vector3.Zero;
        return bs?.Body is { } jb ? jb.Velocity.N() : rb._velocity;
    }

    internal void SetVelocity(PhysicsBody rb, Vector3 v)
    {
        if (rb.kinematic) { rb._velocity = Vector3.Zero; return; }
        // The property setter has already stored the value in _velocity, so it is zeroed here;
        // otherwise GetVelocity would hand the bad value back while there is no solver body. The
        // solver body keeps its former velocity.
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
        // The solver positions a body by its centre of mass, not the transform's origin. With
        // ComLocal (0,1,0), a quarter turn about Z and position (5,0,0), the offset becomes
        // (-1,0,0) and com is (4,0,0).
        var com = t.position + Vector3.Transform(bs.ComLocal, rot);
        // A move still waiting for the next step would drag the body away from where it was just
        // put.
        bs.HasMovePos = bs.HasMoveRot = false;
        // Marks the new transform as already matched, so it is not taken for a further move by
        // code.
        bs.Version = t.version;
        bs.Interpolate = bs.ShowingBlend = false;
        if (!Finite(com) || !Finite(rot)) { Refuse(rb, "position or rotation"); return; }
        TeleportTo(bs, com, rot);
    }

    internal void AddForce(PhysicsBody rb, Vector3 f, Vector3? at, ForceKind mode)
    {
        if (rb.kinematic || StateOf(rb) is not { } bs) return;
        if (!Finite(f) || (at is { } ap && !Finite(ap))) { Refuse(rb, "force"); return; }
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
        // A push off the centre also turns the body: (0,0,10) applied 2 units along X from com
        // gives a torque of (0,-20,0).
        var torque = Vector3.Cross(p - com, f);
        switch (mode)
        {
            case ForceKind.Force: bs.Torque += torque; break;
            // Here the cross product is per unit of mass, so Mass turns it into a real torque:
            // acceleration 2 on an arm of 3 with mass 1000 gives 6000.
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
        // Position and turn have separate flags, so MoveTo and TurnTo combine within one step, and
        // a repeated call replaces the earlier target.
        if (p is { } pos) { bs.MovePos = pos; bs.HasMovePos = true; }
        if (r is { } rot) { bs.MoveRot = rot; bs.HasMoveRot = true; }
    }

    internal bool CastRay(Vector3 origin, Vector3 dir, out RayHit hit, float max, PhysicsBody? ignore)
    {
        hit = default;
        // Written as a negation so that a NaN distance is rejected along with zero and negative
        // ones.
        if (_live.Count == 0 || !(max > 0)) return false;
        Sync();
        if (_world == null) return false;
        float len = dir.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !Finite(origin)) return false;
        // With a unit direction, lambda is the distance in world units whatever length the caller
        // passed.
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
        foreach (var cs in _live) { cs.Live = false; cs.Classified = false; cs.Owner = null; cs.Shape = null; cs.StaticBody = null; cs.InGrid = null; cs.MovingIndex = cs.LiveIndex = -1; cs.PairCount = 0; cs.Collider._live = false; }
        // Components still hold their states after this, so Live must go false for StateOf to stop
        // returning them.
        foreach (var bs in _bodies) { bs.Live = false; bs.Interpolate = bs.ShowingBlend = false; bs.Body = null; bs.Colliders.Clear(); bs.Index = -1; bs.Rb._live = false; }
        _live.Clear(); _bodies.Clear(); _newBodies.Clear(); _moving.Clear(); _toClassify.Clear();
        _zones.Clear(); _solids.Clear(); _byShape.Clear(); _pairs.Clear();
        _events.Clear(); _dispatching.Clear();
        _structureDirty = false;
        _world?.Dispose();
        _world = null;
    }
}
