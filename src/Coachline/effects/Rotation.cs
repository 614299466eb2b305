using Coachline.Engine;

namespace Coachline;

/// <summary>Spins its object at a steady rate about any of its own axes, x first, then y, then z.</summary>
public sealed class Rotation : Behaviour
{
    public bool x, y, z;
    /// <summary>Degrees per second of game time.</summary>
    public float speed;

    public override void OnFrame()
    {
        float a = speed * Clock.FrameTime;
        if (x) transform.Rotate(a, 0, 0);
        if (y) transform.Rotate(0, a, 0);
        if (z) transform.Rotate(0, 0, a);
    }
}
