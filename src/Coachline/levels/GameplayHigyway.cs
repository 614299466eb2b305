using Coachline.Engine;

namespace Coachline;

/// <summary>The highway level controller: five jobs, fuel and tolls, rain on machines that can carry it.</summary>
public partial class GameplayHigyway : FuelLevelController
{
    public static GameplayHigyway? Instance;
    public static bool EngineSoundOn;
    public static bool full, half, quarter;
    public static int LevelNumber;

    /// <summary>Highway levels 1..5 (indices 0..4).</summary>
    public const int HighwayLevels = 5;
    /// <summary>Completion keys are "l" + level + this letter.</summary>
    public const string KeySuffix = "H";
    /// <summary>Machines with more system memory than this (in MB) carry the rain effect.</summary>
    public const int RainMemoryMb = 2048;

    /// <summary>The map display; kept inactive by this controller.</summary>
    public SceneObject Map = null!;
    /// <summary>The rain effect; shown at start only where the device has the memory for it.</summary>
    public SceneObject rain = null!;

    protected override int LevelIndex { get => LevelNumber; set => LevelNumber = value; }
    protected override int LevelCount => HighwayLevels;
    protected override int JobsBuildIndex => 5;
    protected override void SetEngineSoundOn() => EngineSoundOn = true;
    protected override void RegisterInstance() => Instance = this;
    protected override void OpenPassengerDoor() => (PlayerScriptHiway.Instance ?? throw new InvalidOperationException("no highway passenger service")).doorOpen();
    protected override void HideMap() => Map.Hide();

    public override ref bool RefillMark(Refuel.Mark mark)
    {
        if (mark == Refuel.Mark.Full) return ref full;
        if (mark == Refuel.Mark.Half) return ref half;
        if (mark == Refuel.Mark.Quarter) return ref quarter;
        throw new ArgumentOutOfRangeException(nameof(mark), mark, "no refill mark");
    }

    public override void OnDestroyed() { if (Instance == this) Instance = null; }

    public override void OnStarted()
    {
        // No guard here: a failing step ends the start at that point.
        AddStartBonus();
        ui.Hide();
        playerSound();
        Map.Hide();
        Clock.TargetFrameRate = TargetFrameRate;
        Clock.TimeScale = 1f;
        StartSequence(Levels());
        Gameplay.Storecheck = false;
        ClearRefillMarks();
        camfrmap();
        PlayerVehicle.Show();
        ApplyControlStyle();
        ShowCompletedTicks(KeySuffix);
        StartBanners();
    }

    /// <summary>The far clip as in the city; the rain only where the memory allows it.</summary>
    public override void camfrmap()
    {
        base.camfrmap();
        rain.active = Device.SystemMemorySize > RainMemoryMb;
    }

    public override void LevelComplete()
    {
        playerSound();
        KovCanvas.Hide();
        Map.Hide();
        HideAllLevels();
        RecordCompletion(KeySuffix);
    }
}
