using Coachline.Engine;

namespace Coachline;

/// <summary>Keeps a booth's stop line closed until its barrier has been paid up (its animator enabled).</summary>
public sealed class TollBooth : Behaviour
{
    public Animator barrier = null!;
    public StopLine line = null!;

    public override void OnFrame() => line.closed = !barrier.enabled;
}
