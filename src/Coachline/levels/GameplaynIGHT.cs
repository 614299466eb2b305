using Coachline.Engine;

namespace Coachline;

/// <summary>The night level controller: six jobs, no fuel, no headlight panel, no map; a panel when everyone is aboard and a boat crossing.</summary>
public partial class GameplaynIGHT : LevelController
{
    public static GameplaynIGHT? Instance;
    public static bool EngineSoundOn;
    public static int LevelNumberNight;

    /// <summary>Night levels 1..6 (indices 0..5).</summary>
    public const int NightLevels = 6;
    /// <summary>Completion keys are "l" + level + this letter.</summary>
    public const string KeySuffix = "N";
    /// <summary>Machines with more system memory than this (in MB) see further at night.</summary>
    public const int FarSightMemoryMb = 2048;
    public const float FarClipLargeMemory = 250f;

    /// <summary>The passengers-aboard panel of each night level index.</summary>
    public SceneObject[] ticks = [];
    /// <summary>The boat crossing's animator, enabled when the bus leaves an "anitrue" zone.</summary>
    public Animator Boatani = null!;
    /// <summary>The camera that watches the boat crossing.</summary>
    public SceneObject camani = null!;

    protected override int LevelIndex { get => LevelNumberNight; set => LevelNumberNight = value; }
    protected override int LevelCount => NightLevels;
    protected override int JobsBuildIndex => 4;
    protected override void SetEngineSoundOn() => EngineSoundOn = true;
    protected override void RegisterInstance() => Instance = this;
    protected override void OpenPassengerDoor() => (PlayerScriptNight.Instance ?? throw new InvalidOperationException("no night passenger service")).doorOpen();

    public override void OnDestroyed() { if (Instance == this) Instance = null; }

    public override void OnStarted()
    {
        // No guard here: a failing step ends the start at that point.
        playerSound();
        AddStartBonus();
        ui.Hide();
        KovCanvas.Hide();
        Clock.TargetFrameRate = TargetFrameRate;
        Clock.TimeScale = 1f;
        StartSequence(Levels());
        Gameplay.Storecheck = false;
        camfrmap();
        PlayerVehicle.Show();
        ApplyControlStyle();
        ShowCompletedTicks(KeySuffix);
        StartBanners();
    }

    /// <summary>Machines with the memory for it see further into the night.</summary>
    public override void camfrmap() =>
        mycamera.farClip = Device.SystemMemorySize > FarSightMemoryMb ? FarClipLargeMemory : FarClip;

    /// <summary>The night interface waits in game time.</summary>
    protected override object InterfaceWait() => Wait.Seconds(InterfaceDelay);

    /// <summary>Highlights the level; the select button is left as it is.</summary>
    public override void SelectLevel(int i) => ChooseLevel(i);

    public override void SelectJob() => Glow[LevelIndex].Hide();

    public override void LevelComplete()
    {
        // Completion silences the night's engine sound gate.
        EngineSoundOn = false;
        KovCanvas.Hide();
        HideAllLevels();
        RecordCompletion(KeySuffix);
    }
}
