using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Fades the scene's sky from bright to dusk once per scene: the sky's "_Exposure" falls from 8 to
/// 0.35 at one unit per <see cref="speed"/> seconds of game time, and in the last part (at 1.5 and
/// below) the light <see cref="lt"/> dims by the same rate.
/// </summary>
public class SkyController : Behaviour
{
    public const string Exposure = "_Exposure";
    public const float StartExposure = 8f, EndExposure = 0.35f, DimFrom = 1.5f;

    /// <summary>Asks the rain to wind down.</summary>
    public static bool Raingoingtostop;

    public Light lt = null!;
    /// <summary>Seconds of game time per unit of exposure (and of light colour).</summary>
    public float speed = 10f;
    public float r = 1f, g = 1f, b = 1f;
    public float changeskyexp;
    /// <summary>The fade is running.</summary>
    public bool Dec;

    static Material Sky => SceneLighting.sky ?? throw new InvalidOperationException("the scene has no sky material");

    public override void OnStarted()
    {
        Dec = false;
        Raingoingtostop = false;
        changeskyexp = StartExposure;
        Sky.SetFloat(Exposure, changeskyexp);
    }

    public override void OnFrame()
    {
        float e = changeskyexp, step = Clock.FrameTime / speed;
        if (e <= EndExposure) Dec = false;
        if (e >= StartExposure) Dec = true;
        if (!Dec) return;
        changeskyexp -= step;
        Sky.SetFloat(Exposure, changeskyexp);
        if (changeskyexp > DimFrom) return;
        r -= step; g -= step; b -= step;
        lt.color = new Color(r, g, b, 1f);
    }
}
