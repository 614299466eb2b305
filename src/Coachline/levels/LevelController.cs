using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// What the three level controllers (city, highway, night) have in common: the scene-set fields of a
/// driving scene, the level list, loading a level, the display update and the engine-sound switches.
/// Each mode names its own class-level values (instance, level index, engine-sound flag) through the
/// abstract members, so the shared steps never touch another mode's state.
/// </summary>
public abstract partial class LevelController : Behaviour
{
    /// <summary>One content group per level index; only the playing level's group is active.</summary>
    public SceneObject[] Level = [];
    /// <summary>Loading panel shown while free driving is prepared.</summary>
    public SceneObject LoadingPanel = null!;
    /// <summary>Black cover removed 2.3 s after a level or free driving has loaded.</summary>
    public SceneObject Blackpanel = null!;
    /// <summary>Loading panel shown while a level is prepared.</summary>
    public SceneObject LoadingPanellevel = null!;
    /// <summary>The job panel: the level list with the select and free-drive buttons.</summary>
    public SceneObject JobPanel = null!;
    public SceneObject PausePanel = null!;
    /// <summary>The vehicle controller's on-screen driving controls.</summary>
    public SceneObject KovCanvas = null!;
    /// <summary>Horn buttons of the steering-wheel layout and of the button layout.</summary>
    public SceneObject Steeringhorn = null!, Buttonhorn = null!;
    /// <summary>The in-level interface root.</summary>
    public SceneObject ui = null!;
    /// <summary>The door sound's object; activated by the door button.</summary>
    public SceneObject sounddoor = null!;
    /// <summary>Coin wallet and frame-rate displays.</summary>
    public Text Coins = null!, fps = null!;
    /// <summary>The vehicle controller's camera object.</summary>
    public SceneObject KovCam = null!;
    /// <summary>The five buses, entry b − 1 for bus number b.</summary>
    public SceneObject[] Bus = [];
    /// <summary>One start point per level index.</summary>
    public SceneObject[] position = [];
    /// <summary>Highlight of each level index in the job panel.</summary>
    public SceneObject[] Glow = [];
    /// <summary>Tick mark of each level index in the job panel.</summary>
    public SceneObject[] Tick = [];
    /// <summary>The note asking the player to turn the engine on.</summary>
    public SceneObject turnOnEngine = null!;
    /// <summary>The button shown during free driving.</summary>
    public SceneObject JobButton = null!;
    /// <summary>Starts the selected level; interactable only while a level is selected.</summary>
    public Button Selectbtn = null!;
    /// <summary>The scene camera whose far clip distance is cut at start.</summary>
    public Camera mycamera = null!;
    // Music player.
    public SceneObject musicpanel = null!, musicstopbtn = null!, musicplaybtn = null!;
    public int musicL;
    public AudioClip[] audios = [];
    public AudioSource musicplay = null!;

    public const int BusCount = 5;
    public const int TargetFrameRate = 60;
    public const float FarClip = 200f;
    public const int SceneStartBonus = 5000;
    public const float SilentEngine = 0f, AudibleEngine = 0.15f;
    /// <summary>Game seconds the level loading panel stays up; free driving needs only a moment.</summary>
    public const float LevelLoadSeconds = 5f, FreeDriveLoadSeconds = 0.2f;
    /// <summary>The black cover lifts this long after the level has appeared.</summary>
    public const float BlackCoverSeconds = 2.3f;
    /// <summary>Real seconds before the camera and interface appear at scene start.</summary>
    public const float InterfaceDelay = 0.1f;

    /// <summary>The mode's chosen level index (a class-level value of the mode's controller).</summary>
    protected abstract int LevelIndex { get; set; }
    /// <summary>Number of levels of the mode.</summary>
    protected abstract int LevelCount { get; }
    /// <summary>Build index of this scene, reloaded by <see cref="JOBS"/>.</summary>
    protected abstract int JobsBuildIndex { get; }
    /// <summary>Sets the mode's own engine-sound flag.</summary>
    protected abstract void SetEngineSoundOn();
    /// <summary>Registers this controller as the mode's live instance.</summary>
    protected abstract void RegisterInstance();
    /// <summary>Opens the door through the mode's passenger service.</summary>
    protected abstract void OpenPassengerDoor();
    /// <summary>The map step of the loading sequences; modes without a map do nothing.</summary>
    protected virtual void HideMap() { }

    /// <summary>The bus being driven: entry <c>carNumberGameplay</c> − 1 of <see cref="Bus"/>.</summary>
    public SceneObject PlayerVehicle
    {
        get
        {
            int b = MainMenu.carNumberGameplay;
            if (b < 1 || b > Bus.Length) throw new InvalidOperationException($"there is no bus {b} in this scene");
            return Bus[b - 1] ?? throw new InvalidOperationException($"bus {b} is missing from the scene");
        }
    }

    public PhysicsBody PlayerBody => PlayerVehicle.Get<PhysicsBody>() ?? throw new InvalidOperationException($"{PlayerVehicle.name} has no body");
    public VehicleController PlayerController => PlayerVehicle.Get<VehicleController>() ?? throw new InvalidOperationException($"{PlayerVehicle.name} has no vehicle controller");

    bool IsLevel(int i) => i >= 0 && i < LevelCount;

    public override void OnCreated() => RegisterInstance();

    public override void OnFrame()
    {
        fps.text = (1f / Clock.SmoothedFrameTime).ToString();
        Coins.text = Wallet.Balance.ToString();
    }

    // ---- start helpers ------------------------------------------------------------------------

    protected static void AddStartBonus() => Wallet.Add(SceneStartBonus);

    /// <summary>Chooses the horn button that matches the saved control style; other values leave both as they are.</summary>
    protected void ApplyControlStyle()
    {
        int control = Prefs.ReadInt("Control");
        if (control == 1)
        {
            Steeringhorn.Show();
            Buttonhorn.Hide();
        }
        else if (control == 2)
        {
            Buttonhorn.Show();
            Steeringhorn.Hide();
        }
    }

    /// <summary>Shows the tick of every completed level ("l" + k + suffix reads 1).</summary>
    protected void ShowCompletedTicks(string suffix)
    {
        for (int k = 1; k <= LevelCount; k++)
            if (Prefs.ReadInt("l" + k + suffix) == 1) Tick[k - 1].Show();
    }

    protected static void StartBanners()
    {
        var ads = AdService.Instance;
        ads.ShowTopBanner();
        ads.HideTopLeftBanner();
        ads.HideTopRightBanner();
        ads.HideBottomLeftBanner();
        ads.HideBottomRightBanner();
    }

    /// <summary>Writes the level's completion key and swaps its highlight for its tick; an index outside the mode records nothing.</summary>
    protected void RecordCompletion(string suffix)
    {
        int k = LevelIndex;
        if (!IsLevel(k)) return;
        Prefs.WriteInt("l" + (k + 1) + suffix, 1);
        Glow[k].Hide();
        Tick[k].Show();
    }

    protected void HideAllLevels()
    {
        foreach (var l in Level) l.Hide();
    }

    // ---- the job panel --------------------------------------------------------------------------

    public virtual void SelectLevel(int i)
    {
        if (ChooseLevel(i)) Selectbtn.interactable = true;
    }

    /// <summary>Makes <paramref name="i"/> the chosen level and highlights it alone; false when it is no level of the mode.</summary>
    protected bool ChooseLevel(int i)
    {
        // A binding with an index outside the mode would leave an index behind that every later
        // operation fails on; the choice stays as it was.
        if (!IsLevel(i))
        {
            Log.Error($"{GetType().Name}.SelectLevel: {i} is not a level index (0..{LevelCount - 1})");
            return false;
        }
        LevelIndex = i;
        foreach (var g in Glow) g.Hide();
        Glow[i].Show();
        return true;
    }

    public virtual void SelectJob()
    {
        Selectbtn.interactable = false;
        Glow[LevelIndex].Hide();
    }

    public virtual void Select()
    {
        int k = LevelIndex;
        AdService.Instance.ShowInterstitial();
        var start = position[k].transform;
        var body = PlayerBody;
        body.position = start.position;
        body.rotation = start.rotation;
        body.kinematic = false;
        if (MainMenu.fromMenu) MainMenu.fromMenu = false;
        else SetEngineSoundOn();
        JobPanel.Hide();
        LoadingPanellevel.Show();
        StartSequence(load_Loading());
    }

    public virtual void FreeDrive()
    {
        PlayerBody.kinematic = false;
        JobPanel.Hide();
        LoadingPanel.Show();
        StartSequence(load_Loading1());
        Level[LevelIndex].Hide();
    }

    public void JOBS() => Scene.Load(JobsBuildIndex);

    public void StartCanvasCall() => Blackpanel.Hide();

    public abstract void LevelComplete();

    public void BusdoorOpen()
    {
        sounddoor.Show();
        OpenPassengerDoor();
    }

    public void playerSound() => SetEngineSound(SilentEngine, SilentEngine);
    public void playeronSound() => SetEngineSound(AudibleEngine, AudibleEngine);

    void SetEngineSound(float pitch, float volume)
    {
        var vc = PlayerController;
        vc.minEngineSoundPitch = pitch;
        vc.maxEngineSoundVolume = volume;
    }

    public virtual void camfrmap() => mycamera.farClip = FarClip;

    // ---- timed sequences ------------------------------------------------------------------------

    /// <summary>How the start waits before the interface appears: real time here; a mode may wait game time.</summary>
    protected virtual object InterfaceWait() => Wait.RealSeconds(InterfaceDelay);

    protected virtual IEnumerator Levels()
    {
        yield return InterfaceWait();
        KovCam.Show();
        ui.Show();
    }

    protected virtual IEnumerator load_Loading()
    {
        yield return Wait.Seconds(LevelLoadSeconds);
        HideMap();
        Level[LevelIndex].Show();
        CallLater(nameof(StartCanvasCall), BlackCoverSeconds);
        LoadingPanellevel.Hide();
        KovCanvas.Show();
        JobButton.Hide();
    }

    protected virtual IEnumerator load_Loading1()
    {
        yield return Wait.Seconds(FreeDriveLoadSeconds);
        HideMap();
        CallLater(nameof(StartCanvasCall), BlackCoverSeconds);
        LoadingPanel.Hide();
        KovCanvas.Show();
        JobButton.Show();
    }
}
