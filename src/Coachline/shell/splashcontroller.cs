using System.Collections;
using Coachline.Engine;

namespace Coachline;

// The game's own lower-case type name.
#pragma warning disable CS8981

/// <summary>
/// The consent and loading screen: asks once per installation for the privacy policy to be accepted
/// (a first run waits for ever on the policy panel), then shows the loading panel with its banner and
/// a full-screen advert and opens "MainMenu" 9 s later.
/// </summary>
public sealed class splashcontroller : Behaviour
{
    public const string PermissionKey = "permission";
    /// <summary>From the start of the move to the advert, and from the advert to the menu.</summary>
    public const float BeforeAdvert = 3f, AfterAdvert = 6f;

    public Text? fps;
    public SceneObject? loadingpanel;
    public SceneObject? policypannel;

    public override void OnCreated() => Clock.TimeScale = 1f;

    public override void OnStarted()
    {
        loadingpanel!.Show();
        if (Prefs.ReadInt(PermissionKey) != 1) return;
        policypannel!.Hide();
        StartSequence(Move());
    }

    public void acceptpermission()
    {
        Prefs.WriteInt(PermissionKey, 1);
        policypannel!.Hide();
        StartSequence(Move());
    }

    public void viewpermissions() => Device.OpenURL(WebPages.PrivacyPolicy);

    public override void OnFrame() => fps!.text = FrameRate.Text();

    IEnumerator Move()
    {
        var ads = AdService.Instance;
        ads.HideTopBanner();
        ads.ShowBottomLeftBanner();
        yield return Wait.Seconds(BeforeAdvert);
        ads.ShowInterstitial();
        yield return Wait.Seconds(AfterAdvert);
        Scene.Load("MainMenu");
    }
}
