using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;

namespace Coachline.Tests.City;

/// <summary>
/// Plays the real city scene the way a player does: presses the job panel's buttons, puts an
/// autopilot at the wheel of the chosen bus (it steers, accelerates and brakes through the vehicle
/// model like a player's input), presses the door button, and watches the job unfold.
/// </summary>
public sealed class CityDriver
{
    public TestHost Host { get; }
    public CityDriver(TestHost host) { Host = host; }

    /// <summary>A fresh run of the game in the city with bus <paramref name="bus"/> chosen, as the menu leaves it.</summary>
    public static CityDriver Open(int bus = 1, TestHost? host = null)
    {
        host ??= new TestHost();
        MainMenu.carNumberGameplay = bus;
        host.Load(SceneCatalogIndex);
        return new CityDriver(host);
    }

    public const int SceneCatalogIndex = 3;

    public Gameplay Controller => Host.Get<Gameplay>("/Gameplay");
    public SceneObject Bus => Controller.PlayerVehicle;
    public PhysicsBody Body => Bus.Get<PhysicsBody>()!;
    public VehicleController Vehicle => Bus.Get<VehicleController>()!;
    public PlayerScript Service => Bus.Get<PlayerScript>()!;
    public int Coins => Host.Store.ReadInt("coins");
    public bool Shown(string path) => Host.Find(path).IsShown;
    public SceneObject LevelGroup(int index) => Host.Find($"/Level{index + 1}");
    public int WalkersLeft(int index) => LevelGroup(index).GetAllInChildren<CharacterMove>(includeInactive: true).Count(w => !w.sceneObject.IsDestroyed);

    /// <summary>Presses the level's button and the select button, and waits out the loading panel.</summary>
    public void StartJob(int index)
    {
        Host.Press($"JobPanel/Level{index + 1}");
        Host.Press("JobPanel/Select");
        Host.Until(() => LevelGroup(index).IsShown, 6, $"level {index + 1} shown");
        CloseKeyHelp();
    }

    /// <summary>The key help opens by itself on the first drive; a player reads it and closes it.</summary>
    public void CloseKeyHelp()
    {
        Host.Step();
        if (Shown("KeyHelpPanel")) Host.Press("KeyHelpPanel/Close");
    }

    /// <summary>Drives the autopilot along <paramref name="route"/> until <paramref name="done"/> holds.</summary>
    public Autopilot Drive(IEnumerable<Vector3> route, Func<bool> done, double maxSeconds, string what)
    {
        var ap = new Autopilot(route);
        Vehicle.driver = ap;
        try { Host.Until(done, maxSeconds, what); }
        catch (Xunit.Sdk.XunitException e)
        {
            // Where the bus is when the wait runs out, not where it started.
            throw new Xunit.Sdk.XunitException($"{what} (bus at {Bus.transform.position}, autopilot {ap.mode}, {ap.DistanceToGo:0.0} m to go, {Vehicle.speedKmh:0.0} km/h)\n{e.Message}");
        }
        return ap;
    }

    /// <summary>Drives from the start to the stop until the bus is held in both zones and the door button shows.</summary>
    public void DriveToStop(CityLevel lv, double maxSeconds = 120) =>
        Drive(lv.ToStop, () => Body.kinematic && Shown("ui/DoorOpenBtn"), maxSeconds, $"level {lv.Number}: bus held at the stop");

    /// <summary>Opens the door and waits until every passenger has boarded and the bus is let go.</summary>
    public void Board(CityLevel lv, double maxSeconds = 20)
    {
        Host.Press("ui/DoorOpenBtn");
        Host.Until(() => PlayerScript.Move, 4, $"level {lv.Number}: boarding started");
        Host.Until(() => !PlayerScript.Move && !Body.kinematic, maxSeconds, $"level {lv.Number}: all {lv.Passengers} aboard");
    }

    public void DriveToDropOff(CityLevel lv, int coinsBefore, double maxSeconds = 120) =>
        Drive(lv.ToDrop, () => Coins >= coinsBefore + PassengerService.DropOffReward, maxSeconds, $"level {lv.Number}: drop-off reached");

    /// <summary>The whole job, from the job panel to the coin panel.</summary>
    public void PlayJob(int index)
    {
        var lv = CityLevels.All[index];
        StartJob(index);
        DriveToStop(lv);
        Board(lv);
        int before = Coins;
        DriveToDropOff(lv, before);
        Host.Until(() => Shown("coinpan"), 8, $"level {lv.Number}: coin panel");
    }
}
