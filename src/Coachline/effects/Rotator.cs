using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Turns its object about the vertical by an amount read from a curve each frame, standing it
/// upright again (no tilt, no roll) as it does.
/// </summary>
public sealed class Rotator : Behaviour
{
    public Curve curve = Curve.Constant(0);
    /// <summary>Degrees per curve unit, each frame.</summary>
    public float speed;
    /// <summary>Where on the curve it is, in seconds of game time since it started.</summary>
    public float time;

    public override void OnFrame()
    {
        time += Clock.FrameTime;
        float a = curve.Evaluate(time);
        var current = transform.angles;
        transform.angles = new Vector3(0, current.Y + a * speed, 0);
    }
}
