using Coachline.Engine;

namespace Coachline;

/// <summary>Flashes the first two children of its object in turn, as a crossing's red lamps do.</summary>
public sealed class SignalFlasher : Behaviour
{
    /// <summary>Seconds each lamp stays lit.</summary>
    public float period = 0.5f;
    float _t;

    public override void OnEnabled()
    {
        _t = 0;
        Apply();
    }

    public override void OnFrame()
    {
        _t += Clock.FrameTime;
        Apply();
    }

    void Apply()
    {
        bool first = (int)(_t / period) % 2 == 0;
        transform.GetChild(0).sceneObject.active = first;
        transform.GetChild(1).sceneObject.active = !first;
    }
}
