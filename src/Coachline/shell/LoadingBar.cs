using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The loading panel's bar: fills over <see cref="seconds"/> of game time, counted from when
/// <see cref="waitWhileShown"/> (the policy panel) is no longer on screen.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public SceneObject? waitWhileShown;
    public float seconds = 9f;
    float _elapsed;

    public override void OnFrame()
    {
        if (waitWhileShown is { IsShown: true }) _elapsed = 0;
        else _elapsed += Clock.FrameTime;
        if (fill != null) fill.fill = seconds > 0 ? _elapsed / seconds : 1;
    }
}
