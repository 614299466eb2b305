using Coachline.Engine;

namespace Coachline;

/// <summary>How the on-screen driving controls are laid out; one setting for every bus.</summary>
public enum MobileInputMode { TouchButtons, SteeringWheel }

/// <summary>What a driver asks of the bus this step: throttle and steering in -1..1, brake 0..1.</summary>
public struct DriveCommand
{
    public float throttle, steer, brake;
    public bool handbrake, horn;
}

/// <summary>Who drives: the player's keyboard, pad and overlay, or an autopilot.</summary>
public interface IDriveInput
{
    DriveCommand Read(VehicleController vehicle);
}

/// <summary>
/// The bus's driving model on its rigidbody. (Outline: the driving model itself is being written.)
/// </summary>
public sealed class VehicleController : MonoBehaviour
{
    /// <summary>The overlay layout for every bus in the game.</summary>
    public static MobileInputMode mobileInputMode;

    /// <summary>The engine sound's lowest pitch and loudest volume: 0 silences the engine, 0.15 is audible.</summary>
    public float minEngineSoundPitch = 0.15f;
    public float maxEngineSoundVolume = 0.15f;

    /// <summary>Null: the player drives (keyboard, pad, overlay).</summary>
    public IDriveInput? driver;

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float speedKmh { get; internal set; }
}

/// <summary>The vehicle's camera; mode 0 is the chase view, 1 the first-person view from the cab.</summary>
public sealed class VehicleCamera : MonoBehaviour
{
    public const int Chase = 0, FirstPerson = 1;
    public int cameraMode;
    public Transform? target;
}
