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

    public override void LevelComplete() => throw new NotImplementedException();
    public void Restart() => throw new NotImplementedException();
    public void homes() => throw new NotImplementedException();
    public void resttt() => throw new NotImplementedException();
    public void homeBtns() => throw new NotImplementedException();
    public void homeMain() => throw new NotImplementedException();
    public void tickcall() => throw new NotImplementedException();
    public void tickPanlClose() => throw new NotImplementedException();
    public void Bootani() => throw new NotImplementedException();
}
