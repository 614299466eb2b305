using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Night;

/// <summary>The ferry's parts that the controller and the passenger service are given.</summary>
public sealed record NightFerryParts(Animator Boatani, SceneObject Camani, SceneObject Cube, SceneObject Zone, FerryCarry Carry);

/// <summary>
/// The ferry across the river: a drive-through boat berthed at the pier, the boarding zone
/// ("anitrue") on the pier before it, the barrier at its bow (the passenger service's <c>cube</c>,
/// hidden when the crossing starts), the crossing's animator (<c>Boatani</c>: the boat sails to the far
/// quay in 6.5 s, the camera drifts with it, and a gate closes behind the deck at the end) and the
/// camera that watches it from the far bank (<c>camani</c>).
/// </summary>
public static class NightFerry
{
    /// <summary>The boat's length and how far it sails.</summary>
    public const float Length = 30f, Travel = 48f, SailSeconds = 6.5f, CrossingSeconds = 7f;
    /// <summary>The boat's centre while it waits at the pier.</summary>
    public static readonly Vector3 Berth = new(NightHarbour.NearQuay + 0.5f + Length / 2, 0, 0);

    /// <summary>Where the boat's camera starts, from the boat's centre at the berth.</summary>
    static readonly Vector3 CameraFrom = new(-14f, 11f, 24f);

    static readonly Color Hull = new(0.1f, 0.18f, 0.32f), Trim = new(0.9f, 0.9f, 0.86f), DeckSteel = new(0.24f, 0.25f, 0.27f);

    public static NightFerryParts Build(SceneObject env, LevelController controller)
    {
        var root = SceneKit.Node("Ferry", env, Berth);
        var boat = SceneKit.Node("Boat", root);
        BuildBoat(boat);

        // The boarding zone: on the pier, just before the ramp; a bus that has left it forwards stands on the deck.
        var zone = SceneKit.Zone(root, "BoardingZone", "anitrue", new Vector3(NightHarbour.NearQuay - 7f, 2f, 0), new Vector3(14f, 4f, 2 * NightHarbour.ChannelHalf), 0).sceneObject;
        zone.transform.localPosition = new Vector3(NightHarbour.NearQuay - 7f - Berth.X, 2f, 0);

        var cube = Barrier(root, Length / 2 - 1f);

        // Behind the deck once it is across, so a bus cannot back off the stern into the river.
        var gate = SceneKit.Solid(root, "SternGate", new Vector3(-Length / 2 + Travel - 1.5f, 0.9f, 0), new Vector3(0.4f, 1.8f, 2 * NightHarbour.ChannelHalf)).sceneObject;
        gate.transform.localPosition = new Vector3(-Length / 2 + Travel - 1.5f, 0.9f, 0);
        gate.Hide();

        // The camera rides alongside, upstream and above, looking down across the deck at the far bank.
        var camGo = SceneKit.Node("CamAni", root);
        camGo.transform.localPosition = CameraFrom;
        camGo.transform.LookAt(root.transform.ToWorldPoint(new Vector3(-4f, 0.5f, -3f)));
        var cam = camGo.Add<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClip = 0.3f;
        cam.farClip = 250f;
        cam.drawOrder = 3;
        camGo.Hide();

        var clip = new AnimationClip("crossing");
        clip.Add("Boat", AnimatedProperty.PositionX, Curve.EaseInOut(0, 0, SailSeconds, Travel));
        clip.Add("CamAni", AnimatedProperty.PositionX, Curve.EaseInOut(0, CameraFrom.X, SailSeconds, CameraFrom.X + Travel * 0.85f));
        clip.Add("SternGate", AnimatedProperty.Active, new Curve(new Curve.Point(0, 0), new Curve.Point(SailSeconds, 0), new Curve.Point(SailSeconds + 0.01f, 1)));
        var anim = root.Add<Animator>();
        anim.AddState(new AnimatorState { name = "crossing", clip = clip });
        anim.enabled = false;

        var carry = root.Add<FerryCarry>();
        carry.ferry = anim;
        carry.boat = boat.transform;
        carry.controller = controller;
        // A bus just through the boarding zone is moved up a little, to the middle of the deck.
        carry.deckFrom = -Length / 2 + 4.5f;
        carry.deckTo = Length / 2 - 2f;
        return new NightFerryParts(anim, camGo, cube, zone, carry);
    }

    /// <summary>A red and white boom across the bow on two posts; it keeps a bus on the deck until the crossing.</summary>
    static SceneObject Barrier(SceneObject root, float x)
    {
        var go = SceneKit.Node("BowBarrier", root);
        go.transform.localPosition = new Vector3(x, 0, 0);
        var kit = new MeshKit();
        float half = NightHarbour.ChannelHalf;
        foreach (float z in new[] { -half + 0.2f, half - 0.2f })
            kit.Box(new Vector3(0, 0.6f, z), new Vector3(0.25f, 1.2f, 0.25f), new Color(0.2f, 0.2f, 0.22f));
        int stripes = 8;
        for (int i = 0; i < stripes; i++)
        {
            float w = 2 * half / stripes;
            kit.Box(new Vector3(0, 1.0f, -half + w * (i + 0.5f)), new Vector3(0.18f, 0.22f, w), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.08f) : Color.white);
        }
        SceneKit.Draw(go, kit.Build("ferry barrier"), Looks.Emissive("BarrierPaint", Color.white, 0.25f));
        var c = go.Add<BoxCollider>();
        c.center = new Vector3(0, 0.8f, 0);
        c.size = new Vector3(0.4f, 1.6f, 2 * half);
        return go;
    }

    /// <summary>The boat: a flat deck between high sides, ramps at both ends, the wheelhouse to port, its lights.</summary>
    static void BuildBoat(SceneObject boat)
    {
        var kit = new MeshKit();
        float h = Length / 2, deck = NightHarbour.ChannelHalf;
        kit.Flat(0, 0, 0.045f, Length, 2 * deck, 0, DeckSteel);
        for (float x = -h + 2; x < h - 1; x += 4)
            kit.Flat(x, 0, 0.05f, 0.12f, 2 * deck - 0.6f, 0, new Color(0.3f, 0.31f, 0.33f));
        // Ramps at the ends, lowered onto the quay.
        foreach (int s in new[] { -1, 1 })
            kit.Box(new Vector3(s * (h + 0.8f), 0.04f, 0), new Vector3(1.6f, 0.06f, 2 * deck - 0.4f), new Color(0.42f, 0.43f, 0.45f));
        // The sides: hull below, a white rail above.
        foreach (int s in new[] { -1, 1 })
        {
            kit.Box(new Vector3(0, 0.75f, s * (deck + 0.9f)), new Vector3(Length, 1.5f, 1.8f), Hull);
            kit.Box(new Vector3(0, 1.55f, s * (deck + 0.9f)), new Vector3(Length + 0.2f, 0.12f, 1.9f), Trim);
            kit.Box(new Vector3(0, 1.95f, s * (deck + 0.15f)), new Vector3(Length, 0.08f, 0.08f), Trim);
            for (float x = -h + 1; x <= h - 1; x += 2.5f)
                kit.Box(new Vector3(x, 1.8f, s * (deck + 0.15f)), new Vector3(0.06f, 0.4f, 0.06f), Trim);
        }
        // The wheelhouse on the port side, over the rail, with its funnel.
        kit.Box(new Vector3(2, 3.2f, deck + 1.3f), new Vector3(10f, 3.2f, 2.6f), Trim);
        kit.Box(new Vector3(2, 4.9f, deck + 1.3f), new Vector3(10.6f, 0.2f, 3.0f), Hull);
        kit.Box(new Vector3(5.5f, 6.2f, deck + 1.4f), new Vector3(1.4f, 2.4f, 1.4f), new Color(0.75f, 0.2f, 0.12f));
        SceneKit.Visual(boat, "Hull", kit.Build("ferry"), new Material("Ferry", Color.white));

        // The lit parts: wheelhouse windows, a red light to port and a green one to starboard, mast lights.
        var lit = new MeshKit();
        lit.Box(new Vector3(2, 3.8f, deck - 0.02f), new Vector3(8.6f, 0.9f, 0.06f), new Color(1f, 0.86f, 0.55f));
        lit.Box(new Vector3(2, 3.8f, deck + 2.62f), new Vector3(8.6f, 0.9f, 0.06f), new Color(1f, 0.86f, 0.55f));
        lit.Box(new Vector3(h - 1, 2.3f, deck + 1.85f), new Vector3(0.35f, 0.35f, 0.35f), new Color(1f, 0.15f, 0.1f));
        lit.Box(new Vector3(h - 1, 2.3f, -deck - 1.85f), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.15f, 1f, 0.35f));
        lit.Box(new Vector3(5.5f, 7.6f, deck + 1.4f), new Vector3(0.3f, 0.3f, 0.3f), Color.white);
        SceneKit.Visual(boat, "Lights", lit.Build("ferry lights"), Looks.Emissive("FerryLights", Color.white, 1.3f));

        // Deck lamps, so the bus aboard is seen from the bank.
        foreach (float x in new[] { -h / 2, h / 2 })
        {
            var lamp = SceneKit.Node("DeckLamp", boat);
            lamp.transform.localPosition = new Vector3(x, 5.5f, 0);
            var l = lamp.Add<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.9f, 0.75f);
            l.range = 16f;
            l.intensity = 1.2f;
        }
    }
}
