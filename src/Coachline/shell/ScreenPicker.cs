using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The way on from a screen that is still a stand-in (splash, menu, the modes not built yet): it
/// sends the player to what can be played, with bus 1 as a menu visit would choose.
/// </summary>
public sealed class ScreenPicker : MonoBehaviour
{
    public void CityJobs()
    {
        MainMenu.carNumberGameplay = 1;
        SceneManager.LoadScene(Scenes.SceneCatalog.City);
    }

    public void TestTrack() => SceneManager.LoadScene("proving-ground");

    /// <summary>Back to the first screen.</summary>
    public void Home() => SceneManager.LoadScene(Scenes.SceneCatalog.Splash);
}
