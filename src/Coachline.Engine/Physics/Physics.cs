using System.Numerics;

namespace Coachline.Engine;

public enum ForceKind { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A volume attached to an object: solid (handed to the solver) or a trigger zone (the engine's own overlap pass).</summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    internal bool _live;
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsShown: true, scene.IsLive: true })
            {
                if (value) Runtime.Current.Physics.AddCollider(this);
                else Runtime.Current.Physics.RemoveCollider(this);
            }
        }
    }

    /// <summary>The body this collider moves with: a body on its own object or on a parent.</summary>
    public PhysicsBody? body => GetInParent<PhysicsBody>();

    internal override void OnLiveInternal() { if (_enabled) Runtime.Current.Physics.AddCollider(this); }
    internal override void OnNotLiveInternal() => Runtime.Current.Physics.RemoveCollider(this);
    internal override void OnClonedInternal() { _live = false; _physicsState = null; }
    internal object? _physicsState;
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
}

/// <summary>A rigid body. Kinematic means held in place: zero velocity, moved only by code.</summary>
public sealed class PhysicsBody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    bool _kinematic;
    public Vector3 centerOfMass;
    /// <summary>Extra solver iterations for this body's step (the bus asks for more).</summary>
    public int solverSubsteps = 1;
    /// <summary>When set, the transform shows the pose between the last two steps by the frame's leftover fixed
    /// time (smooth, one step behind); the solver, triggers and raycasts keep the true pose. When clear, the
    /// transform jumps to each step's pose.</summary>
    public bool interpolate;
    internal Vector3 _velocity, _angularVelocity;
    internal object? _physicsState;
    internal bool _live;

    public bool kinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            if (_live) Runtime.Current.Physics.KinematicChanged(this);
        }
    }

    public Vector3 velocity
    {
        get => _live ? Runtime.Current.Physics.GetVelocity(this) : _velocity;
        set { _velocity = value; if (_live) Runtime.Current.Physics.SetVelocity(this, value); }
    }

    public Vector3 angularVelocity
    {
        get => _live ? Runtime.Current.Physics.GetAngularVelocity(this) : _angularVelocity;
        set { _angularVelocity = value; if (_live) Runtime.Current.Physics.SetAngularVelocity(this, value); }
    }

    /// <summary>The true pose (an interpolated body's transform may show one between steps). Setting it teleports.</summary>
    public Vector3 position
    {
        get => _live ? Runtime.Current.Physics.TruePosition(this) : transform.position;
        set { if (_live) Runtime.Current.Physics.ShowTruePose(this); transform.position = value; if (_live) Runtime.Current.Physics.Teleport(this); }
    }

    public Quaternion rotation
    {
        get => _live ? Runtime.Current.Physics.TrueRotation(this) : transform.rotation;
        set { if (_live) Runtime.Current.Physics.ShowTruePose(this); transform.rotation = value; if (_live) Runtime.Current.Physics.Teleport(this); }
    }

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force) { if (_live) Runtime.Current.Physics.AddForce(this, force, null, mode); }
    public void AddForceAt(Vector3 force, Vector3 worldPoint, ForceKind mode = ForceKind.Force) { if (_live) Runtime.Current.Physics.AddForce(this, force, worldPoint, mode); }
    public void AddLocalForce(Vector3 force, ForceKind mode = ForceKind.Force) => AddForce(transform.ToWorldDirection(force), mode);
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force) { if (_live) Runtime.Current.Physics.AddTorque(this, torque, mode); }
    public Vector3 VelocityAt(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
    public Vector3 worldCenterOfMass => transform.ToWorldPoint(centerOfMass);

    /// <summary>Moves a kinematic body to a pose over the next step (its velocity carries it, so triggers see it pass).</summary>
    public void MoveTo(Vector3 p) { if (_live) Runtime.Current.Physics.MoveKinematic(this, p, null); else transform.position = p; }
    public void TurnTo(Quaternion r) { if (_live) Runtime.Current.Physics.MoveKinematic(this, null, r); else transform.rotation = r; }

    internal override void OnLiveInternal() => Runtime.Current.Physics.AddBody(this);
    internal override void OnNotLiveInternal() => Runtime.Current.Physics.RemoveBody(this);
    internal override void OnClonedInternal() { _live = false; _physicsState = null; }
}

/// <summary>What a script is told about a collision: the other body's object, collider and tag.</summary>
public sealed class Impact
{
    public required SceneObject sceneObject { get; init; }
    public required Collider collider { get; init; }
    public PhysicsBody? body { get; init; }
    public Vector3 relativeVelocity { get; init; }
    public Vector3 point { get; init; }
    public Transform transform => sceneObject.transform;
    public string tag => sceneObject.tag;
}

public struct RayHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public PhysicsBody? body => collider?.body;
    public Transform transform => collider.transform;
}

/// <summary>What scripts call of the physics world.</summary>
public static class Physics
{
    public static Vector3 gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    /// <summary>Casts a ray against solid colliders (triggers are not hit). <paramref name="ignore"/> skips one body, usually the caster's own.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, PhysicsBody? ignore = null)
        => Runtime.Current.Physics.CastRay(origin, direction, out hit, maxDistance, ignore);
}
