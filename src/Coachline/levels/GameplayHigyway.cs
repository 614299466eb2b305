using Coachline.Engine;

namespace Coachline;

/// <summary>The highway level controller: five jobs, fuel and tolls, rain on machines that can carry it.</summary>
public partial class GameplayHigyway : LevelController
{
    public static GameplayHigyway? Instance;
    public static bool EngineSoundOn;
    public static bool full, half, quarter;
    public static int LevelNumber;

    /// <summary>Highway levels 1..5 (indices 0..4).</summary>
    public const int HighwayLevels = 5;

    /// <summary>The map display; kept inactive by this controller.</summary>
    public SceneObject Map = null!;
    /// <summary>The rain effect; shown at start only where the device has the memory for it.</summary>
    public SceneObject rain = null!;
    /// <summary>The refuel panel; its buttons call the three purchases and <see cref="FuelPanelClose"/>.</summary>
    public SceneObject Fuelpanel = null!;
    /// <summary>The fuel button a fuel station shows; it calls <see cref="FuelPanelActive"/>.</summary>
    public SceneObject FuelBtn = null!;

    protected override int LevelIndex { get => LevelNumber; set => LevelNumber = value; }
    protected override int LevelCount => HighwayLevels;
    protected override int JobsBuildIndex => 5;
    protected override void SetEngineSoundOn() => EngineSoundOn = true;
    protected override void RegisterInstance() => Instance = this;
    protected override void OpenPassengerDoor() => (PlayerScriptHiway.Instance ?? throw new InvalidOperationException("no highway passenger service")).doorOpen();
    protected override void HideMap() => Map.Hide();

    public override void OnDestroyed() { if (Instance == this) Instance = null; }

    public override void LevelComplete() => throw new NotImplementedException();
    public void Restart() => throw new NotImplementedException();
    public void home() => throw new NotImplementedException();
    public void homeBtn() => throw new NotImplementedException();
    public new void ModeAds() => throw new NotImplementedException();
    public void FuelPanelActive() => throw new NotImplementedException();
    public void FuelPanelClose() => throw new NotImplementedException();
    public void Fuel100() => throw new NotImplementedException();
    public void Fuel300() => throw new NotImplementedException();
    public void Fuel500() => throw new NotImplementedException();
    public void ToolplazaCoins() => throw new NotImplementedException();
    public void PayToll() => throw new NotImplementedException();
}
