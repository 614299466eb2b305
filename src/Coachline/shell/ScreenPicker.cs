using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The way on from a screen that is still a stand-in (splash, loading, the modes not built yet): it
/// sends the player to the main menu or straight to what can be played, with bus 1 as a menu visit
/// would choose.
/// </summary>
public sealed class ScreenPicker : Behaviour
{
    public void CityJobs()
    {
        Coachline.MainMenu.carNumberGameplay = 1;
        Scene.Load(Scenes.SceneCatalog.City);
    }

    public void TestTrack() => Scene.Load("proving-ground");

    /// <summary>On to the main menu, where the splash and loading screens lead.</summary>
    public void MainMenu() => Scene.Load(Scenes.SceneCatalog.MainMenu);

    /// <summary>Back to the first screen.</summary>
    public void Home() => Scene.Load(Scenes.SceneCatalog.Splash);
}
