using Coachline.Engine;

namespace Coachline;

/// <summary>The city's ways out of a level: restart, home, and the home button through the loading screen.</summary>
public partial class Gameplay
{
    public void Restart() => LeaveAfterAds(JobsBuildIndex, HideBanners);

    public void home() => LeaveAfterAds(MainMenuBuildIndex, HideBanners);

    /// <summary>Loads the loading screen at once; the listener volume, time scale and banners stay as they are.</summary>
    public void homeBtn() => Scene.Load(LoadingBuildIndex);

    static void HideBanners(AdService ads)
    {
        ads.HideBottomLeftBanner();
        ads.HideTopBanner();
    }
}
