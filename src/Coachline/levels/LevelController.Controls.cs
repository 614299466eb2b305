using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The in-level buttons every mode shares: pause and resume, the store, the two advert buttons, the
/// engine and its note, the control style and the music player.
/// </summary>
public abstract partial class LevelController
{
    /// <summary>Game time runs at this fraction of normal speed while paused: slowed, not stopped.</summary>
    public const float PausedTimeScale = 0.1f;
    /// <summary>The engine note goes this long after the engine is started.</summary>
    public const float EngineNoteSeconds = 1f;

    /// <summary>Plays the click: the audio source on the controller's own object, from the beginning.</summary>
    protected void Click() => (sceneObject.Get<AudioSource>() ?? throw new InvalidOperationException($"{name} has no click sound")).Play();

    public void Pause()
    {
        var ads = AdService.Instance;
        ads.HideTopBanner();
        ads.ShowBottomLeftBanner();
        ads.ShowInterstitial();
        Listener.volume = 0f;
        Click();
        Clock.TimeScale = PausedTimeScale;
        PausePanel.Show();
        KovCanvas.Hide();
    }

    public void Resume()
    {
        Listener.volume = 1f;
        Click();
        Clock.TimeScale = 1f;
        PausePanel.Hide();
        KovCanvas.Show();
        var ads = AdService.Instance;
        ads.ShowTopBanner();
        ads.HideTopLeftBanner();
        ads.HideBottomLeftBanner();
    }

    /// <summary>Back to the main menu, which opens at the bus store.</summary>
    public void store()
    {
        Click();
        AdService.Instance.HideTopBanner();
        Scene.Load(MainMenuBuildIndex);
        Gameplay.Storecheck = true;
    }

    public virtual void ModeAds() => AdService.Instance.ShowBottomLeftBanner();

    /// <summary>Opens the address of the button's binding (web addresses only, never through a shell).</summary>
    public void Ad(string link) => Device.OpenURL(link);

    public void Engine()
    {
        SetEngineSoundOn();
        playeronSound();
        PlayerBody.kinematic = false;
    }

    public void EngineOn() => CallLater(nameof(noteOff), EngineNoteSeconds);

    public void noteOff() => turnOnEngine.Hide();

    public void ChangeControlbtnz()
    {
        Click();
        VehicleController.mobileInputMode = MobileInputMode.TouchButtons;
        Prefs.WriteInt("Control", 2);
        Steeringhorn.Hide();
        Buttonhorn.Show();
    }

    public void ChangeControlSteering()
    {
        Click();
        VehicleController.mobileInputMode = MobileInputMode.SteeringWheel;
        Prefs.WriteInt("Control", 1);
        Steeringhorn.Show();
        Buttonhorn.Hide();
    }

    /// <summary>The music player's buttons, by name; a name it does not know does nothing.</summary>
    public void buttonfunction(string button)
    {
        if (button == "music")
        {
            if (musicpanel.IsShown) musicpanel.Hide();
            else musicpanel.Show();
        }
        else if (button == "musicpuse")
        {
            musicplay.Stop();
            musicstopbtn.Show();
            musicplaybtn.Hide();
        }
        else if (button == "musicresume")
        {
            musicplay.Play();
            musicstopbtn.Hide();
            musicplaybtn.Show();
        }
        else if (button == "nextmusic")
        {
            // The list does not wrap round: at the last track nothing happens.
            if (musicL + 1 != audios.Length)
            {
                musicL += 1;
                musicplay.clip = audios[musicL];
                musicplay.Play();
            }
        }
        else if (button == "previousmusic")
        {
            if (musicL != 0)
            {
                musicL -= 1;
                musicplay.clip = audios[musicL];
                musicplay.Play();
            }
        }
    }

    public const int LoadingBuildIndex = 1, MainMenuBuildIndex = 2;

    /// <summary>
    /// A way out through the adverts: the sound comes back, the click plays, the mode's banner steps
    /// run and the scene loads a frame later, so the banner changes are seen before the scene goes.
    /// </summary>
    protected void LeaveAfterAds(int buildIndex, Action<AdService> banners)
    {
        Listener.volume = 1f;
        Click();
        StartSequence(homeAds(buildIndex, banners));
    }

    IEnumerator homeAds(int level, Action<AdService> banners)
    {
        banners(AdService.Instance);
        yield return Wait.Seconds(0f);
        Scene.Load(level);
    }
}
