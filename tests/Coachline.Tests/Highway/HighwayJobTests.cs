using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Highway;
using Xunit;

namespace Coachline.Tests.Highway;

/// <summary>
/// Highway jobs played on the real scene and driven, not teleported: the autopilot steers, throttles
/// and brakes the bus through the vehicle model at highway speed, the toll booth holds it until the
/// toll panel is paid, the physics world reports the zones.
/// </summary>
public class HighwayJobTests
{
    public static TheoryData<int> EveryLevel()
    {
        var t = new TheoryData<int>();
        foreach (var lv in HighwayLevels.All) t.Add(lv.Index);
        return t;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_highway_level_can_be_driven_to_the_end(int index)
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        var lv = HighwayLevels.All[index];
        d.StartJob(index);
        Assert.Equal(lv.Passengers, d.WalkersLeft(index));
        Assert.True(d.Shown("KovCanvas"));
        // Every other job starts on a nearly dry tank: the gauge opens the highway's refuel panel, where the autopilot buys a full tank.
        bool dry = index % 2 == 1;
        if (dry) fuelbar.health = 2f;
        int start = d.Coins;

        // Through the toll plaza, where the leg passes it: held at the booth, paid once, let through.
        int held = 0, tollPanels = 0;
        bool wasHeld = false;
        void Watch()
        {
            bool panel = d.Shown("RoadCanvas/Toolpanel");
            if (panel && !wasHeld) tollPanels++;
            wasHeld = panel;
            if (panel && d.Body.kinematic) held++;
        }
        d.DriveToStop(lv, Watch);
        int paid = (lv.TollToStop ? ToolPlazaController.TollPrice : 0) + (dry ? Refuel.LargePrice : 0);
        Assert.Equal(start - paid, d.Coins);
        if (dry) Assert.True(fuelbar.health > 80f, $"bought a full tank, {fuelbar.health} left");
        Assert.Equal(lv.TollToStop ? 1 : 0, tollPanels);
        Assert.Equal(lv.TollToStop, held > 0);

        d.Board(lv);
        Assert.Equal(0, d.WalkersLeft(index));
        Assert.True(d.Shown($"/Level{lv.Number}/MapRoad"));
        int before = d.Coins;
        tollPanels = 0;
        d.DriveToDropOff(lv, Watch);
        Assert.Equal(lv.TollToDrop ? 1 : 0, tollPanels);
        Assert.Equal(before - (lv.TollToDrop ? ToolPlazaController.TollPrice : 0) + PassengerService.DropOffReward, d.Coins);

        // The victory panel with the level bonus, then the coin panel and the record of the highway level.
        h.Until(() => d.Shown("coinpan"), 8, "coin panel");
        Assert.Equal(before - (lv.TollToDrop ? ToolPlazaController.TollPrice : 0) + PassengerService.DropOffReward + CheckpointsNew.LevelBonus, d.Coins);
        Assert.Equal(1, h.Prefs.ReadInt($"l{lv.Number}H"));
        Assert.True(h.Find($"JobPanel/Level{lv.Number}/Tick").active);
        Assert.Equal(0, h.Prefs.ReadInt("levelsVeltrano"));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void The_toll_barrier_rises_for_the_payment_and_a_booth_serves_once()
    {
        var d = HighwayDriver.Open();
        var h = d.Host;
        d.StartJob(0);
        var booth = h.Find("/Environment/RoadWorld/TollPlaza/Forward/ToolStop");
        var zone = booth.Get<BoxCollider>()!;
        var barrier = booth.transform.GetChild(0).sceneObject.Get<Animator>()!;
        var ahead = booth.transform.forward;
        // In the booth lane 30 m before the booth, rolling up to it; the test answers the panel itself.
        void RollUpFrom(float metres)
        {
            d.Body.kinematic = true;
            d.Body.position = booth.transform.position - ahead * metres - new Vector3(0, 1.45f, 0);
            d.Body.rotation = booth.transform.rotation;
            h.Frames(2);
            d.Body.kinematic = false;
            d.Vehicle.driver = new Creep();
        }
        RollUpFrom(30f);
        h.Until(() => d.Shown("RoadCanvas/Toolpanel"), 30, "toll panel");
        h.Seconds(1);
        Assert.True(d.Body.kinematic, "held at the booth");
        Assert.False(barrier.enabled);
        Assert.False(d.Shown("KovCanvas"));
        int coins = d.Coins;

        h.Press("RoadCanvas/Toolpanel/Pay");
        Assert.Equal(coins - ToolPlazaController.TollPrice, d.Coins);
        Assert.True(barrier.enabled, "the barrier rises");
        Assert.False(d.Body.kinematic);
        Assert.False(d.Shown("RoadCanvas/Toolpanel"));
        Assert.True(d.Shown("KovCanvas"));

        // Coming up to the used booth again neither holds the bus nor asks again.
        h.Seconds(4);
        Assert.False(zone.enabled);
        RollUpFrom(30f);
        h.Seconds(16);
        Assert.False(d.Shown("RoadCanvas/Toolpanel"));
        Assert.False(d.Body.kinematic);
        Assert.Equal(coins - ToolPlazaController.TollPrice, d.Coins);
        Assert.True(Vector3.Dot(d.Bus.transform.position - booth.transform.position, ahead) > 5f, "through the booth");
    }

    /// <summary>A driver who rolls straight on at walking pace and answers no panel.</summary>
    sealed class Creep : IDriveInput
    {
        public DriveCommand Read(VehicleController v) => v.speedKmh < 12f ? new DriveCommand { throttle = 0.5f } : new DriveCommand { brake = 0.2f };
    }
}
