using Coachline.Engine;

namespace Coachline;

/// <summary>
/// On every bus: told of each zone the bus enters or leaves. A toll stop holds the bus and opens the
/// toll panel; a fuel station shows the fuel button; a toll lane switches on its blocking collider
/// while the bus is in it; a gate zone swings both leaves of its gate open, and shut again behind.
/// </summary>
public class ToolPlazaController : Behaviour
{
    public const string TollStop = "ToolStop", FuelStop = "FuelStop", TollLane = "TrafficTollLane", GateZone = "openGate";
    public const string OpenGate = "opengate", CloseGate = "closegate";
    public const int TollPrice = 500;

    /// <summary>The toll panel with the pay control.</summary>
    public SceneObject Toolpanel = null!;
    public SceneObject FuelBtn = null!;
    public SceneObject KovCanvas = null!;
    /// <summary>The two leaves of the last gate entered.</summary>
    public Animator Gate1 { get; private set; } = null!;
    public Animator Gate2 { get; private set; } = null!;
    /// <summary>The toll stop or fuel station zone entered last.</summary>
    public SceneObject Sound { get; private set; } = null!;

    PhysicsBody Body => sceneObject.Get<PhysicsBody>() ?? throw new InvalidOperationException($"{sceneObject.name} has no body");

    public override void OnZoneEntered(Collider other)
    {
        var zone = other.sceneObject;
        if (zone.HasTag(TollStop))
        {
            Sound = zone;
            Body.kinematic = true;
            BoxOf(zone).enabled = false;
            Toolpanel.Show();
            KovCanvas.Hide();
        }
        if (zone.HasTag(FuelStop))
        {
            Sound = zone;
            FuelBtn.Show();
        }
        if (zone.HasTag(TollLane)) BoxOf(Child(zone, 0)).enabled = true;
        if (zone.HasTag(GateZone))
        {
            Gate1 = AnimatorOf(Child(zone, 0));
            Gate2 = AnimatorOf(Child(zone, 1));
            Gate1.SetParameter(OpenGate, true);
            Gate2.SetParameter(OpenGate, true);
            Gate1.SetParameter(CloseGate, false);
            Gate2.SetParameter(CloseGate, false);
        }
    }

    public override void OnZoneLeft(Collider other)
    {
        var zone = other.sceneObject;
        if (zone.HasTag(FuelStop))
        {
            FuelBtn.Hide();
            BoxOf(zone).enabled = true;
        }
        if (zone.HasTag(TollLane)) BoxOf(Child(zone, 0)).enabled = false;
        if (zone.HasTag(GateZone))
        {
            Gate1.SetParameter(OpenGate, false);
            Gate2.SetParameter(OpenGate, false);
            Gate1.SetParameter(CloseGate, true);
            Gate2.SetParameter(CloseGate, true);
        }
    }

    /// <summary>Takes the toll and, when it could, lets the bus through the booth (the bus itself is released by the level controller).</summary>
    public void ToolplazaCoins()
    {
        if (Wallet.TrySpend(TollPrice)) OpenBooth();
    }

    /// <summary>
    /// The toll panel's pay control, one press: 500 coins taken once, then the booth opens and the bus
    /// is released. (Pressing both payment operations would take the toll twice.)
    /// </summary>
    public void PayAndPass()
    {
        if (!Wallet.TrySpend(TollPrice)) return;
        OpenBooth();
        Body.kinematic = false;
    }

    /// <summary>
    /// The paid booth: its barrier (the stop zone's first child) starts rising, the panel closes and
    /// the driving controls come back. Charges nothing.
    /// </summary>
    public void OpenBooth()
    {
        AnimatorOf(Child(Sound, 0)).enabled = true;
        Toolpanel.Hide();
        KovCanvas.Show();
    }

    static SceneObject Child(SceneObject o, int i) => o.transform.GetChild(i).sceneObject;
    static BoxCollider BoxOf(SceneObject o) => o.Get<BoxCollider>() ?? throw new InvalidOperationException($"{o.name} has no box collider");
    static Animator AnimatorOf(SceneObject o) => o.Get<Animator>() ?? throw new InvalidOperationException($"{o.name} has no animator");
}
