using Coachline.Engine;

namespace Coachline;

/// <summary>The highway's ways out of a level and its advert button.</summary>
public partial class GameplayHigyway
{
    public void Restart() => LeaveAfterAds(JobsBuildIndex, TopBannerOffInterstitial);

    public void home() => LeaveAfterAds(MainMenuBuildIndex, TopBannerOffInterstitial);

    /// <summary>Straight to the main menu, with the sound back on and the bottom banner gone.</summary>
    public void homeBtn()
    {
        Listener.volume = 1f;
        AdService.Instance.HideBottomLeftBanner();
        Scene.Load(MainMenuBuildIndex);
    }

    public override void ModeAds() => AdService.Instance.ShowBottomLeftRectangle();

    static void TopBannerOffInterstitial(AdService ads)
    {
        ads.HideTopBanner();
        ads.ShowInterstitial();
    }
}
