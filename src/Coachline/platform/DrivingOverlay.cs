using Coachline.Engine;

namespace Coachline;

/// <summary>The on-screen driving controls. (Being written: for now it only carries the pedal state.)</summary>
public sealed class DrivingOverlay : MonoBehaviour
{
    /// <summary>The overlay the player's buses read when they have none of their own.</summary>
    public static DrivingOverlay? Active;

    public float Throttle { get; internal set; }
    public float Brake { get; internal set; }
    public float Steer { get; internal set; }
    public bool Horn { get; internal set; }

    public override void OnEnable() => Active = this;
    public override void OnDisable() { if (Active == this) Active = null; Throttle = Brake = Steer = 0; Horn = false; }

    public static GameObject Create(Transform? parent = null)
    {
        var go = new GameObject("KovCanvas", parent?.gameObject);
        go.AddComponent<Canvas>();
        go.AddComponent<DrivingOverlay>();
        return go;
    }
}
