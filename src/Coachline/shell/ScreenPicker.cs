using Coachline.Engine;

namespace Coachline;

/// <summary>The way back to the first screen from the scenes a developer opens from the command line (the test track, the highway's preview).</summary>
public sealed class ScreenPicker : Behaviour
{
    public void Home() => Scene.Load(Scenes.SceneCatalog.Splash);
}
