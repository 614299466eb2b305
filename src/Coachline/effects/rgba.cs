using Coachline.Engine;

namespace Coachline;

// The game's own lower-case type names.
#pragma warning disable CS8981

/// <summary>Cycles a material's colour through the hues, the three channels a third of a turn apart.</summary>
public sealed class rgba : Behaviour
{
    public Material? material;
    /// <summary>Radians of hue phase per second of game time.</summary>
    public float rotationSpeed = 1f;

    public override void OnFrame() => material!.color = Hue(Clock.SinceStart * rotationSpeed);

    public static Color Hue(float t) => new(
        0.5f + 0.5f * MathF.Sin(t),
        0.5f + 0.5f * MathF.Sin(t + 2.0943952f),
        0.5f + 0.5f * MathF.Sin(t + 4.1887903f),
        1f);
}
