using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The way on from a screen that is still a stand-in (splash, menu, the modes not built yet): it
/// sends the player to what can be played, with bus 1 as a menu visit would choose.
/// </summary>
public sealed class ScreenPicker : Behaviour
{
    public void CityJobs()
    {
        MainMenu.carNumberGameplay = 1;
        Scene.Load(Scenes.SceneCatalog.City);
    }

    public void TestTrack() => Scene.Load("proving-ground");

    /// <summary>Back to the first screen.</summary>
    public void Home() => Scene.Load(Scenes.SceneCatalog.Splash);
}
