using System.Collections;
using System.Globalization;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The main menu: the coin balance and frame rate, the driving modes and their loads, the control
/// style, the web pages, quitting, and the advert calls of the menu's panels. The garage's bus
/// selection is the other half of this script (MainMenu.Garage.cs).
/// </summary>
public partial class MainMenu : Behaviour
{
    /// <summary>Bus shown in the garage, 1..5.</summary>
    public static int carNumber;
    /// <summary>Bus the driving levels put on the road, 1..5.</summary>
    public static int carNumberGameplay;
    /// <summary>The city was entered through the "play" command.</summary>
    public static bool fromMenu;

    /// <summary>The camera rig's animator: "menu" and "store" choose its view. Taken from <see cref="StartCamera"/> at start.</summary>
    public Animator? Cam;
    public SceneObject StartCamera = null!;
    /// <summary>The main menu panel; its intro animation is switched off 2.5 s after a normal start.</summary>
    public SceneObject Main = null!;
    /// <summary>The garage panel.</summary>
    public SceneObject Store = null!;
    public Text totalCoins = null!, fps = null!;
    /// <summary>Carries the click's audio source.</summary>
    public SceneObject ButtonSound = null!;
    public SceneObject DayLoading = null!, NightLoading = null!, OffroadLoading = null!;
    /// <summary>Shown while the settings' full-screen advert is asked for.</summary>
    public SceneObject settingLoading = null!;
    /// <summary>The off-road mode button (its button starts disabled) and the lock image over it.</summary>
    public SceneObject offraod = null!, ModeImage = null!;

    public const float StartScene1Delay = 2.5f, LoadWait = 3f;
    /// <summary>Above this many city completions the off-road mode opens.</summary>
    public const int OffroadUnlockAfter = 2;
    public const int FirstRunCoins = 1000;
    public const int CityScene = 3, NightScene = 4, HighwayScene = 5;

    /// <summary>True from the moment a mode's load sequence starts until the scene is replaced.</summary>
    public bool IsLoading { get; private set; }

    public override void OnStarted()
    {
        Device.sleepTimeout = Display.NeverSleep;
        Clock.TimeScale = 1f;
        // A level left from its pause panel (store, home) leaves the whole game muted; the menu is never silent.
        Listener.volume = 1f;
        var ads = AdService.Instance;
        ads.HideBottomLeftBanner();
        ads.HideBottomRightBanner();

        if (Prefs.ReadInt("levelsVeltrano") > OffroadUnlockAfter)
        {
            offraod.Get<Button>()!.enabled = true;
            ModeImage.Hide();
        }

        fromMenu = false;
        carNumber = 1;
        carNumberGameplay = 1;
        Cam = StartCamera.Get<Animator>();

        if (Gameplay.Storecheck)
        {
            Main.Hide();
            Store.Show();
            Cam!.SetParameter("store", true);
            Gameplay.Storecheck = false;
        }
        else CallLater(nameof(StartScene1), StartScene1Delay);

        if (Prefs.ReadInt("once") == 0)
        {
            Prefs.WriteInt("once", 1);
            Wallet.Add(FirstRunCoins);
            Prefs.WriteInt("Control", 1);
        }

        ads.ShowTopBanner();
    }

    public override void OnFrame()
    {
        totalCoins.text = Wallet.Balance.ToString(CultureInfo.InvariantCulture);
        fps.text = (1f / Clock.SmoothedFrameTime).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The intro of the main panel has played: the panel stays where it ended.</summary>
    public void StartScene1()
    {
        try
        {
            var intro = Main.Get<Animation>()!;
            // Hidden before the intro was over (the garage opened early), the panel is put where the intro ends.
            if (intro.clip is { } clip) clip.Sample(Main.transform, clip.length);
            intro.enabled = false;
        }
        catch (Exception e)
        {
            Log.Error($"MainMenu.StartScene1: {e.GetType().Name}: {e.Message}");
        }
    }

    void Click() => ButtonSound.Get<AudioSource>()!.Play();

    // ---- commands -------------------------------------------------------------------------------

    public void MenuSelection(string str)
    {
        Click();
        switch (str)
        {
            case "selectCar":
                Cam!.SetParameter("store", true);
                Cam.SetParameter("menu", false);
                break;
            case "BackCar":
                Cam!.SetParameter("menu", true);
                Cam.SetParameter("store", false);
                break;
            case "play":
                StartLoad(CityScene);
                fromMenu = true;
                break;
            case "yes":
                Device.Quit();
                break;
            case "policy":
                Device.OpenURL(WebPages.PrivacyPolicy);
                break;
            case "more":
                Device.OpenURL(WebPages.MoreGames);
                break;
            case "rateus":
                Device.OpenURL(WebPages.RateUs(Device.PackageIdentifier));
                break;
        }
    }

    /// <summary>A web address set on the control that calls it.</summary>
    public void Ad(string link) => Device.OpenURL(link);

    // ---- modes ------------------------------------------------------------------------------------

    public void dAYdRIVE()
    {
        DayLoading.Show();
        StartLoad(CityScene);
    }

    public void NightdRIVE()
    {
        NightLoading.Show();
        StartLoad(NightScene);
    }

    public void OffroadModeNew()
    {
        OffroadLoading.Show();
        StartLoad(HighwayScene);
    }

    public void FreeDrive() => Scene.Load(NightScene);

    public void PickDrop() => Scene.Load(CityScene);

    void StartLoad(int buildIndex)
    {
        IsLoading = true;
        StartSequence(LoadScene(buildIndex));
    }

    IEnumerator LoadScene(int buildIndex)
    {
        ModeAd();
        yield return Wait.Seconds(LoadWait);
        Scene.Load(buildIndex);
    }

    // ---- control style ---------------------------------------------------------------------------

    public void ChangeControlbtnz()
    {
        Click();
        VehicleController.mobileInputMode = MobileInputMode.TouchButtons;
        Prefs.WriteInt("Control", 2);
    }

    public void ChangeControlSteering()
    {
        Click();
        VehicleController.mobileInputMode = MobileInputMode.SteeringWheel;
        Prefs.WriteInt("Control", 1);
    }

    // ---- adverts of the menu's panels ---------------------------------------------------------------

    public void Settingad()
    {
        AdService.Instance.ShowBottomLeftBanner();
        AdService.Instance.HideTopBanner();
    }

    public void Settingadhide()
    {
        AdService.Instance.ShowTopBanner();
        AdService.Instance.HideBottomLeftBanner();
    }

    public void Exitad() => AdService.Instance.HideTopBanner();

    public void rectanglead()
    {
        AdService.Instance.ShowBottomLeftBanner();
        AdService.Instance.HideTopBanner();
    }

    public void hiderectanglead() => AdService.Instance.HideBottomLeftBanner();

    public void insAdds()
    {
        AdService.Instance.ShowBottomLeftBanner();
        AdService.Instance.HideTopRightBanner();
        AdService.Instance.ShowInterstitial();
    }

    public void ModeAd()
    {
        AdService.Instance.ShowBottomLeftBanner();
        AdService.Instance.HideTopRightBanner();
    }

    public void GargeIds()
    {
        AdService.Instance.HideTopBanner();
        AdService.Instance.HideAllBanners();
        AdService.Instance.ShowInterstitial();
    }

    public void GargeIdsBAck() => AdService.Instance.ShowInterstitial();

    public void SettingLoadin()
    {
        settingLoading.Show();
        StartSequence(SettingsAdvert());
    }

    IEnumerator SettingsAdvert()
    {
        yield return Wait.Seconds(0.3f);
        AdService.Instance.ShowInterstitial();
        yield return Wait.Seconds(2f);
        settingLoading.Hide();
    }
}
