using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>The city's ways out of a level: restart, home, and the home button through the loading screen.</summary>
public partial class Gameplay
{
    public void Restart()
    {
        Listener.volume = 1f;
        Click();
        StartSequence(homeAds(JobsBuildIndex));
    }

    public void home()
    {
        Listener.volume = 1f;
        Click();
        StartSequence(homeAds(MainMenuBuildIndex));
    }

    /// <summary>Loads the loading screen at once; the listener volume, time scale and banners stay as they are.</summary>
    public void homeBtn() => Scene.Load(LoadingBuildIndex);

    IEnumerator homeAds(int level)
    {
        var ads = AdService.Instance;
        ads.HideBottomLeftBanner();
        ads.HideTopBanner();
        yield return Wait.Seconds(0f);
        Scene.Load(level);
    }
}
