using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;

namespace Coachline.Tests.City;

/// <summary>
/// Plays the real city scene the way a player does: presses the job panel's buttons, puts an
/// autopilot at the wheel of the chosen bus (it steers, accelerates and brakes through the vehicle
/// model like a player's input), presses the door button, and watches the job unfold.
/// </summary>
public sealed class CityDriver : ModeDriver<Gameplay>
{
    public CityDriver(TestHost host) : base(host) { }

    /// <summary>A fresh run of the game in the city with bus <paramref name="bus"/> chosen, as the menu leaves it.</summary>
    public static CityDriver Open(int bus = 1, TestHost? host = null)
    {
        host ??= new TestHost();
        MainMenu.carNumberGameplay = bus;
        host.Load(SceneCatalogIndex);
        return new CityDriver(host);
    }

    public const int SceneCatalogIndex = 3;

    public PlayerScript Service => Bus.Get<PlayerScript>()!;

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
