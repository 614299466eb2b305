using System.Numerics;
using Coachline.Engine;

namespace Coachline.Tests;

/// <summary>
/// What the test drivers of every driving mode share: the chosen bus and its parts, the job panel's
/// buttons, the key help a first drive opens, and the autopilot at the wheel (it steers, accelerates
/// and brakes through the vehicle model like a player's input). A mode's driver adds its own legs.
/// </summary>
public abstract class ModeDriver<TController> where TController : LevelController
{
    public TestHost Host { get; }
    protected ModeDriver(TestHost host) { Host = host; }

    /// <summary>How the mode's levels are named in a failure's message.</summary>
    protected virtual string LevelWord => "level";
    /// <summary>The autopilot's cruising speed, if the mode's roads want another than its own.</summary>
    protected virtual float? CruiseKmh => null;

    public TController Controller => Host.Get<TController>("/Gameplay");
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
        Host.Until(() => LevelGroup(index).IsShown, 6, $"{LevelWord} {index + 1} shown");
        CloseKeyHelp();
    }

    /// <summary>The key help opens by itself on the first drive; a player reads it and closes it.</summary>
    public void CloseKeyHelp()
    {
        Host.Step();
        if (Shown("KeyHelpPanel")) Host.Press("KeyHelpPanel/Close");
    }

    /// <summary>Drives the autopilot along <paramref name="route"/> until <paramref name="done"/> holds; <paramref name="each"/> looks on every frame.</summary>
    public Autopilot Drive(IEnumerable<Vector3> route, Func<bool> done, double maxSeconds, string what, Action? each = null)
    {
        var ap = new Autopilot(route);
        if (CruiseKmh is float kmh) ap.cruiseSpeedKmh = kmh;
        Vehicle.driver = ap;
        try { Host.Until(() => { each?.Invoke(); return done(); }, maxSeconds, what); }
        catch (Xunit.Sdk.XunitException e)
        {
            // Where the bus is when the wait runs out, not where it started.
            throw new Xunit.Sdk.XunitException($"{what} (bus at {Bus.transform.position}, autopilot {ap.mode}, {ap.DistanceToGo:0.0} m to go, {Vehicle.speedKmh:0.0} km/h)\n{e.Message}");
        }
        return ap;
    }
}
