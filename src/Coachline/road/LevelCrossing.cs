using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keeps a level crossing's stop lines closed while either barrier is lowered, and for as long as
/// the arms take to rise again, so traffic and the autopilot wait for the train.
/// </summary>
public sealed class LevelCrossing : Behaviour
{
    /// <summary>Seconds after the barriers start rising before the road opens.</summary>
    public float clearAfter = 4f;
    public Animator[] barriers = [];
    public StopLine[] lines = [];
    float _hold;

    public bool Closed { get; private set; }

    public override void OnFrame()
    {
        bool down = false;
        foreach (var b in barriers) down |= b.GetParameter(TrainsController.Down);
        if (down) _hold = clearAfter;
        else if (_hold > 0) _hold -= Clock.FrameTime;
        Closed = down || _hold > 0;
        foreach (var l in lines) l.closed = Closed;
    }
}
