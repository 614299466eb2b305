using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Makes the fuel gauge readable at a glance: the bar turns from green to amber to red as the tank
/// empties, the figure beside it gives the percentage, and a low-fuel warning blinks near the end.
/// Runs after the gauge so it shows this frame's fill.
/// </summary>
public sealed class FuelGaugeLook : Behaviour
{
    public Image bar = null!;
    public Text percent = null!;
    public SceneObject lowWarning = null!;

    public const float Amber = 0.5f, Red = 0.2f, Warn = 0.12f;
    static readonly Color Green = new(0.3f, 0.8f, 0.38f), AmberColour = new(1f, 0.72f, 0.15f), RedColour = new(0.92f, 0.26f, 0.22f);

    public override void OnAfterFrame()
    {
        float f = bar.fill;
        bar.color = f > Amber ? Green : f > Red ? AmberColour : RedColour;
        percent.text = $"{MathF.Ceiling(f * 100f):0}%";
        // Blinks on real time, so it reads the same while paused.
        bool warn = f <= Warn && (Clock.RealSinceStart % 1f) < 0.6f;
        if (lowWarning.active != warn) lowWarning.active = warn;
    }
}
