using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The physics world: solid bodies in Jitter2, trigger zones in the engine's own overlap pass.
/// (Placeholder: bodies do not move yet.)
/// </summary>
public sealed class PhysicsWorld
{
    readonly Runtime _rt;
    public Vector3 Gravity = new(0, -9.81f, 0);
    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    internal void AddCollider(Collider c) { c._live = true; }
    internal void RemoveCollider(Collider c) { c._live = false; }
    internal void AddBody(Rigidbody rb) { rb._live = true; }
    internal void RemoveBody(Rigidbody rb) { rb._live = false; }
    internal void KinematicChanged(Rigidbody rb) { }
    internal Vector3 GetVelocity(Rigidbody rb) => rb._velocity;
    internal void SetVelocity(Rigidbody rb, Vector3 v) { rb._velocity = v; }
    internal Vector3 GetAngularVelocity(Rigidbody rb) => rb._angularVelocity;
    internal void SetAngularVelocity(Rigidbody rb, Vector3 v) { rb._angularVelocity = v; }
    internal void Teleport(Rigidbody rb) { }
    internal void AddForce(Rigidbody rb, Vector3 f, Vector3? at, ForceMode mode) { }
    internal void AddTorque(Rigidbody rb, Vector3 t, ForceMode mode) { }
    internal void MoveKinematic(Rigidbody rb, Vector3? p, Quaternion? r) { if (p is { } pp) rb.transform.position = pp; if (r is { } rr) rb.transform.rotation = rr; }
    internal bool Raycast(Vector3 origin, Vector3 dir, out RaycastHit hit, float max, Rigidbody? ignore) { hit = default; return false; }
    internal void Step(float dt) { }
    internal void DispatchEvents() { }
    internal void Clear() { }
}
