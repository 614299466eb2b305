using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Highway;

namespace Coachline.Tests.Highway;

/// <summary>
/// Plays the real highway scene the way a player does: presses the job panel's buttons, puts an
/// autopilot at the wheel of the chosen bus at highway speed (it steers, accelerates and brakes
/// through the vehicle model, and pays at the toll booth through the toll panel), presses the door
/// button, and watches the job unfold.
/// </summary>
public sealed class HighwayDriver
{
    public const int BuildIndex = 5;
    /// <summary>The autopilot's cruising speed on the highway.</summary>
    public const float CruiseKmh = 70f;

    public TestHost Host { get; }
    public HighwayDriver(TestHost host) { Host = host; }

    /// <summary>A fresh run of the game in the highway scene with bus <paramref name="bus"/> chosen, on a machine with <paramref name="memoryMb"/> MB.</summary>
    public static HighwayDriver Open(int bus = 1, int memoryMb = 8192, TestHost? host = null)
    {
        host ??= new TestHost();
        Device.OverrideMemoryMb(memoryMb);
        MainMenu.carNumberGameplay = bus;
        host.Load(BuildIndex);
        return new HighwayDriver(host);
    }

    public GameplayHigyway Controller => Host.Get<GameplayHigyway>("/Gameplay");
    public SceneObject Bus => Controller.PlayerVehicle;
    public PhysicsBody Body => Bus.Get<PhysicsBody>()!;
    public VehicleController Vehicle => Bus.Get<VehicleController>()!;
    public int Coins => Host.Store.ReadInt("coins");
    public bool Shown(string path) => Host.Find(path).IsShown;
    public SceneObject LevelGroup(int index) => Host.Find($"/Level{index + 1}");
    public int WalkersLeft(int index) => LevelGroup(index).GetAllInChildren<WalkerBase>(includeInactive: true).Count(w => !w.sceneObject.IsDestroyed);

    /// <summary>Presses the level's button and the select button, and waits out the loading panel.</summary>
    public void StartJob(int index)
    {
        Host.Press($"JobPanel/Level{index + 1}");
        Host.Press("JobPanel/Select");
        Host.Until(() => LevelGroup(index).IsShown, 6, $"level {index + 1} shown");
        Host.Step();
        if (Shown("KeyHelpPanel")) Host.Press("KeyHelpPanel/Close");
    }

    /// <summary>Drives the autopilot along <paramref name="route"/> until <paramref name="done"/> holds; <paramref name="each"/> looks on every frame.</summary>
    public Autopilot Drive(IEnumerable<Vector3> route, Func<bool> done, double maxSeconds, string what, Action? each = null)
    {
        var ap = new Autopilot(route) { cruiseSpeedKmh = CruiseKmh };
        Vehicle.driver = ap;
        try { Host.Until(() => { each?.Invoke(); return done(); }, maxSeconds, what); }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{what} (bus at {Bus.transform.position}, autopilot {ap.mode}, {ap.DistanceToGo:0.0} m to go, {Vehicle.speedKmh:0.0} km/h)\n{e.Message}");
        }
        return ap;
    }

    public void DriveToStop(HighwayLevel lv, Action? each = null) =>
        Drive(lv.ToStop, () => Body.kinematic && Shown("ui/DoorOpenBtn") && PlayerScriptHiway.stay1 && PlayerScriptHiway.stay2, 150, $"level {lv.Number}: bus held at the stop", each);

    /// <summary>Opens the door and waits until every passenger has boarded and the bus is let go.</summary>
    public void Board(HighwayLevel lv)
    {
        Host.Press("ui/DoorOpenBtn");
        Host.Until(() => PlayerScriptHiway.Move, 4, $"level {lv.Number}: boarding started");
        Host.Until(() => !PlayerScriptHiway.Move && !Body.kinematic, 25, $"level {lv.Number}: all {lv.Passengers} aboard");
    }

    /// <summary>Drives on until the bus is in the drop-off zone (which hides the level's content).</summary>
    public void DriveToDropOff(HighwayLevel lv, Action? each = null) =>
        Drive(lv.ToDrop, () => !LevelGroup(lv.Index).IsShown, 150, $"level {lv.Number}: drop-off reached", each);
}
