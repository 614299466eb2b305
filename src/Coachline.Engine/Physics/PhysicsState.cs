using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coachline.Engine;

/// <summary>A solver shape that knows which collider it stands for (raycast hits and contacts map back through it).</summary>
internal interface IColliderShape
{
    ColliderState State { get; }
}

/// <summary>A box placed in a body's frame.</summary>
internal sealed class BodyBox(BoxShape box, JVector translation, JMatrix rotation, ColliderState state)
    : TransformedShape(box, translation, rotation), IColliderShape
{
    public ColliderState State { get; } = state;
}

/// <summary>The box of a static collider; its body sits at the box's centre.</summary>
internal sealed class StaticBox(JVector size, ColliderState state) : BoxShape(size), IColliderShape
{
    public ColliderState State { get; } = state;
}

/// <summary>The physics world's view of one live box collider.</summary>
internal sealed class ColliderState(BoxCollider collider, int id)
{
    public readonly BoxCollider Collider = collider;
    public readonly int Id = id;
    public bool Live;

    // Classification: which body it moves with (null: it stands still) and whether it is a zone.
    public bool NeedsClassify, Classified;
    public BodyState? Owner;
    public bool IsTrigger;

    // Solid colliders: the shape on the owner's body, or a static body of their own.
    public RigidBodyShape? Shape;
    public JBody? StaticBody;
    public Vector3 StaticHalf;

    // What the shape was built from, to notice scripts changing it.
    public Vector3 Size, Center;
    public int RelVersion;

    // Overlap pass.
    public Obb Box;
    public int BoxVersion = int.MinValue;
    public int QueryStamp;
    public int PairCount;
    public int LiveIndex = -1, MovingIndex = -1;
    public ColliderGrid? InGrid;
    public bool GridLarge;
    public int CellX0, CellX1, CellZ0, CellZ1;

    public override string ToString() => Collider.ToString();
}

/// <summary>The physics world's view of one live body.</summary>
internal sealed class BodyState(PhysicsBody rb)
{
    public readonly PhysicsBody Rb = rb;
    public JBody? Body;
    public bool Live;
    public int Index = -1;
    public readonly List<ColliderState> Colliders = new(4);
    public bool ShapesDirty = true;

    /// <summary>The transform version the solver's pose matches; a different one means code moved the object.</summary>
    public int Version = int.MinValue;
    /// <summary>Centre of mass in the body's rotated frame, from the transform's origin.</summary>
    public Vector3 ComLocal;
    public Vector3 Com;
    public float Mass = float.NaN, Drag = float.NaN, AngularDrag = float.NaN;
    public bool Kinematic, Gravity;
    public JVector LastPos;
    public JQuaternion LastRot;

    // Accumulated pushes until the next step.
    public bool HasForces;
    public Vector3 Force, Accel, Impulse, VelChange, Torque, AngAccel, AngImpulse, AngVelChange;

    // Kinematic moves through velocity over the next step.
    public bool HasMovePos, HasMoveRot;
    public Vector3 MovePos;
    public Quaternion MoveRot;
    public bool KinematicMoving, WriteTarget;
    public Vector3 TargetPos;
    public Quaternion TargetRot;
    public JVector TargetCom;
    public JQuaternion TargetOrientation;

    // Interpolation: the transform's pose before and after the last step (as written, so showing the
    // true pose again restores it bit for bit), whether that pair may be shown, and whether it is.
    public bool Interpolate, ShowingBlend;
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot, CurRot;

    public void ClearForces()
    {
        HasForces = false;
        Force = Accel = Impulse = VelChange = Torque = AngAccel = AngImpulse = AngVelChange = Vector3.Zero;
    }

    public override string ToString() => Rb.ToString();
}

/// <summary>A trigger contact between two colliders, kept while they overlap.</summary>
internal struct TriggerPair
{
    public ColliderState A, B;
    public int Stamp;
}

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerExit, Impact }

/// <summary>A physics event waiting for the main-thread dispatch after the step.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A, B;
    public PhysicsBody? RbA, RbB;
    public Vector3 Point, VelocityA, VelocityB;
}
