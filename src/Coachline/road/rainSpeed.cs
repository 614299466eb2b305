using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Builds rain up in four stages, one second of game time apart, each time the rain object is
/// switched on; winds it back down the same way once when <see cref="SkyController.Raingoingtostop"/> is raised.
/// </summary>
public class rainSpeed : Behaviour
{
    public const float StageSeconds = 1f;

    /// <summary>Stages 0 (drizzle) to 3 (downpour).</summary>
    public SceneObject[] Rain = [];
    /// <summary>The wind-down has been started in this scene.</summary>
    public bool juststop;

    public override void OnEnabled()
    {
        StartSequence(nameof(RainCall));
        Rain[0].Show();
        Rain[1].Hide();
        Rain[2].Hide();
        Rain[3].Hide();
    }

    public override void OnFrame()
    {
        if (!SkyController.Raingoingtostop) return;
        if (!juststop)
        {
            StartSequence(nameof(RainStop));
            juststop = true;
        }
        SkyController.Raingoingtostop = false;
    }

    public IEnumerator RainCall()
    {
        yield return Wait.Seconds(StageSeconds);
        Rain[0].Hide(); Rain[1].Show();
        yield return Wait.Seconds(StageSeconds);
        Rain[1].Hide(); Rain[2].Show();
        yield return Wait.Seconds(StageSeconds);
        Rain[2].Hide(); Rain[3].Show();
    }

    public IEnumerator RainStop()
    {
        yield return Wait.Seconds(StageSeconds);
        Rain[3].Hide(); Rain[2].Show();
        yield return Wait.Seconds(StageSeconds);
        Rain[2].Hide(); Rain[1].Show();
        yield return Wait.Seconds(StageSeconds);
        Rain[1].Hide(); Rain[0].Show();
    }
}
