using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Frames the garage for the window's shape once, at start: a narrower window (below 1.9 wide to 1
/// high) gets a wider field of view so the buses and the panels both fit.
/// </summary>
public class MenuCamera : Behaviour
{
    public const float WideAspect = 1.9f, NarrowFieldOfView = 72f, WideFieldOfView = 60f;

    public override void OnStarted()
    {
        var own = Get<Camera>() ?? throw new InvalidOperationException("the menu camera has no camera");
        var main = Camera.Viewer ?? throw new InvalidOperationException("the menu has no main camera");
        main.fieldOfView = own.aspect < WideAspect ? NarrowFieldOfView : WideFieldOfView;
    }
}
