using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The player at the wheel: keyboard (the driving keys of <see cref="KeyBindings"/>: by default arrows
/// or WASD, Space handbrake, H horn), gamepad (left stick,
/// triggers, south button horn) and the on-screen overlay, all at once. The forward and back pedals
/// are resolved against the bus's speed: the back pedal brakes while rolling forward and reverses
/// once the bus stands; the forward pedal does the same the other way round.
/// </summary>
public sealed class KeyboardDriver : IDriveInput
{
    /// <summary>Below this speed (m/s) a pedal against the motion counts as "standing": it drives instead of braking.</summary>
    public const float StandstillSpeed = 0.5f;

    public DriveCommand Read(VehicleController vehicle)
    {
        float forward = 0f, back = 0f, steer = 0f;
        bool handbrake = false, horn = false;

        if (KeyBindings.IsHeld(DriveAction.Accelerate)) forward = 1f;
        if (KeyBindings.IsHeld(DriveAction.Brake)) back = 1f;
        if (KeyBindings.IsHeld(DriveAction.SteerLeft)) steer -= 1f;
        if (KeyBindings.IsHeld(DriveAction.SteerRight)) steer += 1f;
        if (KeyBindings.IsHeld(DriveAction.Handbrake)) handbrake = true;
        // A tap shorter than a frame still sounds, for that frame.
        if (KeyBindings.IsHeld(DriveAction.Horn) || KeyBindings.WasPressed(DriveAction.Horn)) horn = true;

        forward = MathF.Max(forward, Input.Axis(GamepadAxis.RightTrigger));
        back = MathF.Max(back, Input.Axis(GamepadAxis.LeftTrigger));
        float stick = Input.Axis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > 0.12f) steer += stick;
        if (Input.IsHeld(GamepadButton.South)) handbrake = true;
        if (Input.IsHeld(GamepadButton.West)) horn = true;

        var overlay = vehicle.overlay is { IsEnabledAndShown: true } o ? o : DrivingOverlay.Active;
        if (overlay is { IsEnabledAndShown: true })
        {
            forward = MathF.Max(forward, overlay.Throttle);
            back = MathF.Max(back, overlay.Brake);
            steer += overlay.Steer;
            horn |= overlay.Horn;
        }

        var cmd = Pedals(forward, back, vehicle.forwardSpeed);
        cmd.steer = Math.Clamp(steer, -1f, 1f);
        cmd.handbrake = handbrake;
        cmd.horn = horn;
        return cmd;
    }

    /// <summary>Turns the two pedals into throttle and brake for the current forward speed (m/s).</summary>
    public static DriveCommand Pedals(float forward, float back, float speed)
    {
        var c = new DriveCommand();
        if (forward > 0f && back > 0f)
        {
            // Both held: brake.
            c.brake = MathF.Max(forward, back);
            return c;
        }
        if (forward > 0f)
        {
            if (speed < -StandstillSpeed) c.brake = forward;
            else c.throttle = forward;
        }
        else if (back > 0f)
        {
            if (speed > StandstillSpeed) c.brake = back;
            else c.throttle = -back;
        }
        return c;
    }
}
