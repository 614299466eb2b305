using Coachline.Engine;

namespace Coachline;

/// <summary>The city level controller: scene start, the job panel, loading a level, completion.</summary>
public partial class Gameplay : FuelLevelController
{
    public static Gameplay? Instance;
    public static bool EngineSoundOn;
    public static bool Storecheck;
    public static bool full, half, quarter;
    public static int LevelNumber;

    /// <summary>City levels 1..15 (indices 0..14).</summary>
    public const int CityLevels = 15;
    /// <summary>From this many city completions on, every completion is an unlock step.</summary>
    public const int UnlockAfter = 2;

    /// <summary>The map display; kept inactive by this controller.</summary>
    public SceneObject Map = null!;
    /// <summary>Headlight panel and its button.</summary>
    public SceneObject lightPanal = null!, Lightbtn = null!;
    /// <summary>Light rig of each bus (two child light settings), entry b − 1 for bus b.</summary>
    public SceneObject[] Buslight = [];
    /// <summary>True while the headlight panel is closed.</summary>
    public bool light = true;
    /// <summary>Headlight button pictures: 0 for the closed panel, 1 for the open one.</summary>
    public Texture[] Lights = [];
    /// <summary>Mode-unlock notice.</summary>
    public SceneObject UnlockMode = null!;

    protected override int LevelIndex { get => LevelNumber; set => LevelNumber = value; }
    protected override int LevelCount => CityLevels;
    protected override int JobsBuildIndex => 3;
    protected override void SetEngineSoundOn() => EngineSoundOn = true;
    protected override void RegisterInstance() => Instance = this;
    protected override void OpenPassengerDoor() => (PlayerScript.Instance ?? throw new InvalidOperationException("no city passenger service")).doorOpen();
    protected override void HideMap() => Map.Hide();

    /// <summary>Once the city is gone there is no city controller: a fuel gauge elsewhere reaches nothing instead of a dead scene's panel.</summary>
    public override void OnDestroyed() { if (Instance == this) Instance = null; }

    public override void OnStarted()
    {
        // One guard for the whole start: a failing step skips the rest, what is done stays done.
        try
        {
            AddStartBonus();
            ui.Hide();
            playerSound();
            Clock.TargetFrameRate = TargetFrameRate;
            Clock.TimeScale = 1f;
            StartSequence(Levels());
            Storecheck = false;
            ClearRefillMarks();
            camfrmap();
            Map.Hide();
            PlayerVehicle.Show();
            ApplyControlStyle();
            ShowCompletedTicks("");
            StartBanners();
        }
        catch (Exception e)
        {
            Log.Error($"Gameplay start: {e.GetType().Name}: {e.Message}");
        }
    }

    public override void LevelComplete()
    {
        playerSound();
        KovCanvas.Hide();
        Map.Hide();
        int done = Prefs.ReadInt("levelsVeltrano") + 1;
        Prefs.WriteInt("levelsVeltrano", done);
        if (done > UnlockAfter)
        {
            UnlockMode.Show();
            AdService.Instance.HideBottomLeftBanner();
            UnlockMode.Hide();
        }
        HideAllLevels();
        RecordCompletion("");
    }
}
