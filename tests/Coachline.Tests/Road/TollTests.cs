/*
 * Tests the toll booth, its payment, the bypass lane and the coach park gate in the loaded city,
 * by placing the bus straight into their zones through a CityDriver. AtTheBooth prepares most of
 * the payment tests: job started, wallet set, bus held. A kinematic body is how the tests
 * recognise a held bus. Payment has two halves, both named ToolplazaCoins, one on the bus's
 * ToolPlazaController and one on the level controller; the pay button and the Enter key bring
 * about the effects of both for one charge. The last test lets the autopilot drive whole jobs
 * through the toll.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Road;

/// <summary>The city's toll plaza on the west spur, met by the bus of level 9, which starts just behind it.</summary>
public class TollTests
{
    /// <summary>
    /// Levels are indexed from zero here, so 8 is level 9.
    /// </summary>
    const int TollLevel = 8;
    const string Plaza = "/Environment/RoadWorld/TollPlaza/Forward";

    /// <summary>
    /// The coins are written after the job has started and before the bus reaches the booth, so the
    /// wallet holds exactly this amount when the toll is asked for.
    /// </summary>
    static CityDriver AtTheBooth(int coins)
    {
        var d = CityDriver.Open();
        d.StartJob(TollLevel);
        d.Host.Prefs.WriteInt("coins", coins);
        MoveTo(d, -600f);
        d.Host.Until(() => d.Body.kinematic, 1, "the bus is held at the booth");
        return d;
    }

    /// <summary>Puts the bus in the eastbound booth lane with its origin at <paramref name="x"/>, heading east.</summary>
    static void MoveTo(CityDriver d, float x)
    {
        // The bus keeps its present height, so the move neither drops it nor sinks it into the
        // road. The frames afterwards give the trigger zones time to notice where it now stands.
        var y = d.Bus.transform.position.Y;
        d.Bus.transform.SetPose(new Vector3(x, y, -CityGrid.Lane), MathUtil.Euler(0, 90, 0));
        d.Host.Frames(3);
    }

    static ToolPlazaController Watcher(CityDriver d) => d.Bus.Get<ToolPlazaController>()!;
    /// <summary>
    /// The barrier's animator stays disabled until the toll is paid, so in these tests enabled
    /// means that the barrier has been told to rise.
    /// </summary>
    static Animator Barrier(CityDriver d) => d.Host.Get<Animator>($"{Plaza}/ToolStop/Barrier");

    [Fact]
    public void The_booth_holds_the_bus_and_opens_the_toll_panel_and_one_press_pays_500_once()
    {
        var d = AtTheBooth(1200);
        var h = d.Host;
        Assert.True(d.Shown("Toolpanel"));
        Assert.False(d.Shown("KovCanvas"));
        Assert.False(Barrier(d).enabled);
        Assert.True(h.Get<StopLine>($"{Plaza}/StopLine").closed);
        Assert.Equal("", h.Get<Text>("Toolpanel/Note").text);

        h.Press("Toolpanel/Pay");
        // Once: both halves of the payment, one charge.
        Assert.Equal(700, d.Coins);
        Assert.False(d.Body.kinematic);
        Assert.False(d.Shown("Toolpanel"));
        Assert.True(d.Shown("KovCanvas"));
        Assert.True(Barrier(d).enabled);
        // Enabling the animator only starts the movement; the arm's angle and the opened stop line
        // are checked once it has had time to finish.
        h.Seconds(3);
        Assert.Equal(TollPlazaKitRaised, h.Find($"{Plaza}/ToolStop/Barrier/Pivot").transform.localAngles.Z, 1);
        Assert.False(h.Get<StopLine>($"{Plaza}/StopLine").closed);
    }

    const float TollPlazaKitRaised = Scenes.Shared.TollPlazaKit.RaisedAngle;

    [Theory]
    [InlineData(500, 0, true, false)]
    [InlineData(499, 499, false, false)]
    [InlineData(500, 0, true, true)]     // the key does what the button does
    [InlineData(499, 499, false, true)]
    public void The_pay_control_pays_with_exactly_the_toll_and_not_with_a_coin_less(int coins, int left, bool paid, bool byKey)
    {
        var d = AtTheBooth(coins);
        if (byKey) d.Host.HoldKey(Key.Enter, 0.05);
        else d.Host.Press("Toolpanel/Pay");
        Assert.Equal(left, d.Coins);
        // Bus, panel, barrier and note all hang on the same outcome: a refused payment must leave
        // the first three as they were and only add the message.
        Assert.Equal(!paid, d.Body.kinematic);
        Assert.Equal(!paid, d.Shown("Toolpanel"));
        Assert.Equal(paid, Barrier(d).enabled);
        Assert.Equal(paid ? "" : TollPanel.ShortMessage, d.Host.Get<Text>("Toolpanel/Note").text);
        // A second press charges nothing more.
        d.Host.HoldKey(Key.Enter, 0.05);
        Assert.Equal(left, d.Coins);
    }

    /// <summary>
    /// Each half is called directly here, so its own effects can be told apart. The bus's half
    /// enables the barrier and closes the panel but leaves the bus held; the controller's half
    /// frees the bus but leaves the barrier alone. Both must check the wallet for themselves: 500
    /// goes to 0, while 499 stays untouched.
    /// </summary>
    [Theory]
    [InlineData("bus", 500, 0)]
    [InlineData("bus", 499, 499)]
    [InlineData("controller", 500, 0)]
    [InlineData("controller", 499, 499)]
    public void Each_toll_operation_takes_500_on_its_own_when_the_wallet_holds_it(string which, int coins, int left)
    {
        var d = AtTheBooth(coins);
        bool paid = coins >= ToolPlazaController.TollPrice;
        if (which == "bus")
        {
            Watcher(d).ToolplazaCoins();
            Assert.Equal(paid, Barrier(d).enabled);
            Assert.Equal(!paid, d.Shown("Toolpanel"));
            Assert.True(d.Body.kinematic, "the bus is released by the level controller's half");
        }
        else
        {
            d.Controller.ToolplazaCoins();
            Assert.Equal(!paid, d.Body.kinematic);
            Assert.False(Barrier(d).enabled, "the barrier is raised by the bus's half");
        }
        Assert.Equal(left, d.Coins);
    }

    [Fact]
    public void A_used_booth_does_not_hold_the_bus_again()
    {
        var d = AtTheBooth(2000);
        d.Host.Press("Toolpanel/Pay");
        // Driving 30 m past the booth and coming back leaves the zone and enters it again, so a
        // booth that armed itself anew on leaving would hold the bus and show here.
        MoveTo(d, -570f);
        MoveTo(d, -600f);
        d.Host.Frames(5);
        Assert.False(d.Body.kinematic);
        Assert.False(d.Shown("Toolpanel"));
        Assert.Equal(1500, d.Coins);
    }

    [Fact]
    public void A_fuel_station_entered_before_paying_becomes_the_stop_whose_first_child_the_payment_enables()
    {
        // The order matters: the booth is entered first, and the fuel zone created afterwards
        // replaces it as the controller's current stop in Sound.
        var d = AtTheBooth(1000);
        // A fuel station zone overlapping the booth, with an animated sign as its first child.
        var fuel = new SceneObject("FuelStation") { tag = ToolPlazaController.FuelStop };
        var box = fuel.Add<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(30, 4, 30);
        fuel.transform.position = d.Bus.transform.position;
        // The sign has to be the first child of the zone, because the payment enables the animator
        // it finds there.
        var sign = new SceneObject("Sign", fuel).Add<Animator>();
        sign.enabled = false;
        d.Host.Frames(3);
        Assert.Same(fuel, Watcher(d).Sound);
        Assert.True(d.Shown("FuelBtn"));

        Watcher(d).ToolplazaCoins();
        Assert.True(sign.enabled);
        // The toll is still charged, 1000 down to 500, but the booth's own barrier stays shut
        // because the booth is no longer the current stop.
        Assert.False(Barrier(d).enabled);
        Assert.Equal(500, d.Coins);
    }

    [Fact]
    public void The_toll_lane_blocks_a_bus_only_while_one_is_in_it()
    {
        var d = CityDriver.Open();
        d.StartJob(TollLevel);
        var block = d.Host.Get<BoxCollider>($"{Plaza}/TollLane/Block");
        Assert.False(block.enabled);
        var y = d.Bus.transform.position.Y;
        // This lane runs beside the booth lane. A bus in it is not held and sees no toll stop; its
        // presence switches on the blocking collider instead, which goes off again once the bus is
        // back in the other lane.
        d.Bus.transform.SetPose(new Vector3(-605, y, -Scenes.Shared.TollPlazaKit.TrafficLane), MathUtil.Euler(0, 90, 0));
        d.Host.Frames(3);
        Assert.True(block.enabled);
        Assert.False(d.Body.kinematic, "the traffic lane is no toll stop");
        d.Bus.transform.SetPose(new Vector3(-640, y, -CityGrid.Lane), MathUtil.Euler(0, 90, 0));
        d.Host.Frames(3);
        Assert.False(block.enabled);
    }

    [Fact]
    public void The_coach_park_gate_opens_both_leaves_as_the_bus_comes_and_shuts_them_behind_it()
    {
        var d = CityDriver.Open();
        d.StartJob(TollLevel);
        var h = d.Host;
        var left = h.Get<Animator>("/Environment/RoadWorld/CoachParkGate/LeafLeft");
        var right = h.Get<Animator>("/Environment/RoadWorld/CoachParkGate/LeafRight");
        // Brings an angle into the range -180 to 180, so both leaves can be compared with signed
        // values: 272 becomes (272 + 540) % 360 - 180 = -88, and 88 stays 88.
        float Angle(Animator a) => (a.transform.Find("Leaf")!.localAngles.Y + 540f) % 360f - 180f;
        var y = d.Bus.transform.position.Y;
        d.Bus.transform.SetPose(new Vector3(-700, y, -CityGrid.Lane), MathUtil.Euler(0, 270, 0));
        h.Seconds(2.5);
        // Both parameters are checked because opening has to clear the closing one as well as set
        // its own, and the other way round below.
        Assert.All(new[] { left, right }, a => Assert.True(a.GetParameter(ToolPlazaController.OpenGate) && !a.GetParameter(ToolPlazaController.CloseGate)));
        Assert.Equal(-88f, Angle(left), 1);
        Assert.Equal(88f, Angle(right), 1);
        Assert.Same(left, Watcher(d).Gate1);
        Assert.Same(right, Watcher(d).Gate2);

        // Moves the bus 60 m east, out of the gate's reach, and waits as long again for the leaves
        // to swing back.
        d.Bus.transform.SetPose(new Vector3(-640, y, -CityGrid.Lane), MathUtil.Euler(0, 90, 0));
        h.Seconds(2.5);
        Assert.All(new[] { left, right }, a => Assert.True(!a.GetParameter(ToolPlazaController.OpenGate) && a.GetParameter(ToolPlazaController.CloseGate)));
        Assert.Equal(0f, Angle(left), 1);
        Assert.Equal(0f, Angle(right), 1);
    }

    /// <summary>
    /// Zero-based indices again: levels 9, 12 and 15.
    /// </summary>
    public static TheoryData<int> TollLevels() => new() { 8, 11, 14 };

    [Theory]
    [MemberData(nameof(TollLevels))]
    public void The_autopilot_pays_the_toll_once_and_completes_the_job(int index)
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var lv = CityLevels.All[index];
        d.StartJob(index);
        // Read after the job has started, so that the difference measured below is the toll alone.
        int atStart = d.Coins;
        var route = lv.ToStop;
        // The stretch ends when the barrier has been told to rise and the bus is free, so both
        // halves of the payment must have taken effect; a bus still waiting at the booth runs into
        // the time limit.
        var ap = d.Drive(route, () => Barrier(d).enabled && !d.Body.kinematic, 30, $"level {lv.Number}: through the toll");
        Assert.Equal(atStart - ToolPlazaController.TollPrice, d.Coins);
        Assert.False(d.Shown("Toolpanel"));
        // The bus is held at a passenger stop as well as at the booth; the door button tells the
        // two apart.
        h.Until(() => d.Body.kinematic && d.Shown("ui/DoorOpenBtn"), 60, $"level {lv.Number}: at the stop");
        d.Board(lv);
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        h.Until(() => d.Shown("coinpan"), 8, "coin panel");
        // A finished job leaves a 1 in the preferences under the letter l and the level's number.
        Assert.Equal(1, h.Prefs.ReadInt("l" + lv.Number));
        Assert.Empty(h.Log.Errors);
        _ = ap;
    }
}
