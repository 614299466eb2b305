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
public sealed class HighwayDriver : ModeDriver<GameplayHigyway>
{
    public const int BuildIndex = 5;
    /// <summary>The autopilot's cruising speed on the highway.</summary>
    public const float HighwayCruiseKmh = 70f;

    public HighwayDriver(TestHost host) : base(host) { }
    protected override float? CruiseKmh => HighwayCruiseKmh;

    /// <summary>A fresh run of the game in the highway scene with bus <paramref name="bus"/> chosen, on a machine with <paramref name="memoryMb"/> MB.</summary>
    public static HighwayDriver Open(int bus = 1, int memoryMb = 8192, TestHost? host = null)
    {
        host ??= new TestHost();
        Device.OverrideMemoryMb(memoryMb);
        MainMenu.carNumberGameplay = bus;
        host.Load(BuildIndex);
        return new HighwayDriver(host);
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
