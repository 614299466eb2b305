using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Night;

namespace Coachline.Tests.Night;

/// <summary>
/// Plays the real night scene as a player does: the job panel's buttons, the autopilot at the wheel,
/// the door button, the passengers-aboard panel and the ferry.
/// </summary>
public sealed class NightDriver : ModeDriver<GameplaynIGHT>
{
    public NightDriver(TestHost host) : base(host) { }
    protected override string LevelWord => "night level";

    public const int BuildIndex = 4;

    /// <summary>A fresh run of the game in the night scene with bus <paramref name="bus"/> chosen, as the menu leaves it.</summary>
    public static NightDriver Open(int bus = 1, TestHost? host = null)
    {
        host ??= new TestHost();
        MainMenu.carNumberGameplay = bus;
        host.Load(BuildIndex);
        return new NightDriver(host);
    }

    public PlayerScriptNight Service => Bus.Get<PlayerScriptNight>()!;
    public FerryCarry Ferry => Host.Get<FerryCarry>("/Environment/Ferry");

    public void DriveToStop(CityLevel lv, double maxSeconds = 120) =>
        Drive(lv.ToStop, () => Body.kinematic && Shown("ui/DoorOpenBtn"), maxSeconds, $"night level {lv.Number}: bus held at the stop");

    /// <summary>Opens the door and waits until the last passenger is aboard and the aboard panel is up.</summary>
    public void Board(CityLevel lv, double maxSeconds = 20)
    {
        Host.Press("ui/DoorOpenBtn");
        Host.Until(() => PlayerScriptNight.Move, 4, $"night level {lv.Number}: boarding started");
        Host.Until(() => !PlayerScriptNight.Move, maxSeconds, $"night level {lv.Number}: all {lv.Passengers} aboard");
    }

    /// <summary>Closes the passengers-aboard panel with its key.</summary>
    public void CloseAboardPanel(CityLevel lv)
    {
        Host.Until(() => Shown($"ticks/Aboard{lv.Number}"), 2, $"night level {lv.Number}: aboard panel");
        Host.Input.TapKey(Key.Enter);
        Host.Step();
    }

    /// <summary>
    /// Drives on to the drop-off; a job over the water rides the ferry on the way, and the autopilot
    /// takes the rest of the route from where the ferry leaves the bus.
    /// </summary>
    public void DriveToDropOff(CityLevel lv, int coinsBefore, double maxSeconds = 150)
    {
        bool Paid() => Coins >= coinsBefore + PassengerService.DropOffReward;
        if (!NightLevels.CrossesWater(lv))
        {
            Drive(lv.ToDrop, Paid, maxSeconds, $"night level {lv.Number}: drop-off reached");
            return;
        }
        Drive(lv.ToDrop, () => Ferry.Sailing, maxSeconds, $"night level {lv.Number}: aboard the ferry");
        Host.Until(() => !Body.kinematic, NightFerry.CrossingSeconds + 1, $"night level {lv.Number}: across the river");
        float x = Bus.transform.position.X;
        Drive(lv.ToDrop.Where(p => p.X > x + 4), Paid, 60, $"night level {lv.Number}: drop-off on the far bank");
    }
}
