using Coachline.Engine;

namespace Coachline;

/// <summary>The night's ways out of a level.</summary>
public partial class GameplaynIGHT
{
    /// <summary>Through the loading screen, not back into the night scene.</summary>
    public void Restart() => LeaveAfterAds(LoadingBuildIndex, BannersOffInterstitial);

    public void homes() => LeaveAfterAds(LoadingBuildIndex, BannersOffInterstitial);

    /// <summary>The night scene again, at once, with the sound back on.</summary>
    public void resttt()
    {
        Listener.volume = 1f;
        Scene.Load(JobsBuildIndex);
    }

    public void homeBtns() => Scene.Load(MainMenuBuildIndex);

    public void homeMain() => Scene.Load(MainMenuBuildIndex);

    static void BannersOffInterstitial(AdService ads)
    {
        ads.HideBottomLeftBanner();
        ads.HideTopBanner();
        ads.ShowInterstitial();
    }
}
