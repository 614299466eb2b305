using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The bus's camera. Mode 0 follows behind and above, 1 is the driver's view from the cab, 2 a high
/// view from far behind; the camera key (C unless rebound) or the overlay's camera button cycles them. Game scripts read
/// <see cref="cameraMode"/>.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const int Chase = 0, FirstPerson = 1, Far = 2;
    public const int ModeCount = 3;
    public int cameraMode;
    public Transform? target;

    /// <summary>Chase view: distance behind, height above, and how far ahead of the bus it looks.</summary>
    public float chaseDistance = 13f, chaseHeight = 5f, lookAhead = 5f;
    public float farDistance = 28f, farHeight = 18f;
    /// <summary>How quickly the chase view catches up (per second).</summary>
    public float followSharpness = 4f;
    /// <summary>The driver's eye in the bus's local space when the bus has no eye object.</summary>
    public Vector3 eyeOffset = new(-0.7f, 2.2f, 4.95f);

    Vector3 _pos;
    Vector3 _heading;
    bool _placed;

    public void CycleMode() { cameraMode = (cameraMode + 1) % ModeCount; _placed = false; }

    public override void OnEnabled() => _placed = false;

    public override void OnFrame()
    {
        if (KeyBindings.WasPressed(DriveAction.Camera) || Input.WasPressed(GamepadButton.North)) CycleMode();
    }

    public override void OnAfterFrame()
    {
        var t = target;
        if (t == null) return;
        if (cameraMode == FirstPerson) { FirstPersonView(t); return; }

        // Follow the bus's heading on the ground plane, so a pitch on a ramp does not swing the view.
        var f = t.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float dt = Clock.FrameTime;
        float k = _placed ? 1f - MathF.Exp(-followSharpness * dt) : 1f;
        _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, k)) : flat;
        if (!float.IsFinite(_heading.X)) _heading = flat;

        float dist = cameraMode == Far ? farDistance : chaseDistance;
        float height = cameraMode == Far ? farHeight : chaseHeight;
        var desired = t.position - _heading * dist + Vector3.UnitY * height;
        _pos = _placed ? Vector3.Lerp(_pos, desired, MathF.Min(1f, k * 2f)) : desired;
        _placed = true;
        transform.position = _pos;
        transform.LookAt(t.position + _heading * lookAhead + Vector3.UnitY * 1.5f);
    }

    void FirstPersonView(Transform t)
    {
        var eye = t.sceneObject.Get<VehicleController>()?.driverEye;
        transform.position = eye != null ? eye.position : t.ToWorldPoint(eyeOffset);
        // Look straight ahead and slightly down over the dashboard.
        transform.rotation = t.rotation * MathUtil.Euler(6f, 0, 0);
        _placed = false;
    }
}
