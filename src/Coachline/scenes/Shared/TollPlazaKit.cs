using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// A toll plaza across a road: in each direction a booth lane on the road's own lane line, with its
/// "ToolStop" zone, booth, barrier and stop line, and beside it a traffic lane whose "TrafficTollLane"
/// zone switches on a blocking collider while the bus is in it (so the bus cannot slip past the booth);
/// a canopy over it all. <see cref="Gate"/> adds an automatic gate with two leaves.
/// </summary>
public static class TollPlazaKit
{
    /// <summary>Lateral offsets from the road's centre line: the booth lane (the road's lane), the island, the traffic lane.</summary>
    public const float BoothLane = 3f, Island = 6.1f, TrafficLane = 9.6f, HalfWidth = 12.5f;
    public const float BarrierSeconds = 2.5f, RaisedAngle = 84f;

    /// <summary>One direction's booth: <paramref name="booth"/> is the booth line on the road's centre, facing the way traffic pays.</summary>
    public sealed record Booth(SceneObject Zone, SceneObject Barrier, StopLine Line);

    /// <summary>
    /// Builds the plaza at <paramref name="centre"/> on a road running along <paramref name="heading"/>,
    /// charging traffic in both directions. Returns the booths, the one for <paramref name="heading"/> first.
    /// </summary>
    public static Booth[] Build(SceneObject parent, string name, Looks looks, Vector3 centre, float heading)
    {
        var root = SceneKit.Node(name, parent, centre, heading);
        // The batch holds world positions: kept meshes are only for a plaza at the same place.
        var batch = new Batch(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"toll/{name}/{centre.X},{centre.Y},{centre.Z}/{heading}"));
        var booths = new[] { Direction(root, "Forward", looks, batch, 0), Direction(root, "Back", looks, batch, 180) };
        Canopy(root, batch, looks);
        // The batch holds world positions, so its objects stand at the origin.
        batch.Emit(SceneKit.Node(name + "Mesh", parent), "Mesh");
        return booths;
    }

    static Vector3 L(SceneObject root, float right, float up, float forward) => root.transform.ToWorldPoint(new Vector3(right, up, forward));

    static Booth Direction(SceneObject root, string name, Looks looks, Batch batch, float turn)
    {
        var side = SceneKit.Node(name, root);
        side.transform.localAngles = new Vector3(0, turn, 0);
        float heading = side.transform.angles.Y;
        var plain = batch[looks.Plain];
        var paint = batch[looks.Markings];
        Vector3 P(float right, float up, float forward) => side.transform.ToWorldPoint(new Vector3(right, up, forward));

        // The stop zone in the booth lane, just before the booth, and the barrier after it.
        var zone = SceneKit.Zone(side, "ToolStop", ToolPlazaController.TollStop, P(BoothLane, 1.5f, -5f), new Vector3(4.6f, 3f, 8f), heading).sceneObject;
        // Its arm points across the booth lane, from the island towards the road's centre.
        var barrier = SceneKit.Node("Barrier", zone, P(Island - 0.9f, 0, 1.5f), heading - 180);
        var post = new MeshKit();
        post.Box(new Vector3(0, 0.55f, 0), new Vector3(0.45f, 1.1f, 0.45f), new Color(0.95f, 0.75f, 0.1f));
        SceneKit.Draw(barrier, post.Build("toll-barrier-post"), looks.Plain);
        var pivot = SceneKit.Node("Pivot", barrier);
        pivot.transform.localPosition = new Vector3(0, 1.05f, 0);
        var arm = new MeshKit();
        for (int i = 0; i < 6; i++)
            arm.Box(new Vector3(0.3f + 0.8f * (i + 0.5f), 0, 0), new Vector3(0.8f, 0.13f, 0.1f), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.08f) : Color.white);
        SceneKit.Visual(pivot, "Arm", arm.Build("toll-arm"), looks.Plain);
        var anim = barrier.Add<Animator>();
        var clip = new AnimationClip("raise");
        clip.Add("Pivot", AnimatedProperty.RotationZ, Curve.EaseInOut(0, 0, BarrierSeconds, RaisedAngle));
        anim.AddState(new AnimatorState { name = "raise", clip = clip });
        anim.enabled = false;

        var lineGo = SceneKit.Node("StopLine", side, P(BoothLane, 0, 0.8f), heading);
        var line = lineGo.Add<StopLine>();
        line.halfWidth = 2.4f;
        var booth = side.Add<TollBooth>();
        booth.barrier = anim;
        booth.line = line;

        // The traffic lane beside it: buses are kept out by a collider that is on only while one is in the lane.
        var lane = SceneKit.Zone(side, "TollLane", ToolPlazaController.TollLane, P(TrafficLane, 1.5f, -10f), new Vector3(4.4f, 3f, 22f), heading).sceneObject;
        var block = SceneKit.Solid(lane, "Block", P(TrafficLane, 1.2f, 1.2f), new Vector3(4.6f, 2.4f, 0.6f), heading);
        block.enabled = false;
        var sign = P(TrafficLane + 2.6f, 0, -16f);
        plain.Add(MeshFactory.Cylinder(0.07f, 2.6f, 8), MeshFactory.At(sign + new Vector3(0, 1.3f, 0)), new Color(0.3f, 0.3f, 0.32f));
        plain.Box(sign + new Vector3(0, 2.5f, 0), new Vector3(1.1f, 0.8f, 0.06f), new Color(0.15f, 0.35f, 0.75f), 0, heading);
        plain.Box(sign + new Vector3(0, 2.5f, 0.04f), new Vector3(0.9f, 0.12f, 0.07f), Color.white, 0, heading + 35);

        // The booth's island and hut; painted lane lines and the stop line.
        plain.Box(P(Island, 0.1f, -2f), new Vector3(1.7f, 0.2f, 16f), new Color(0.8f, 0.78f, 0.72f), 0, heading);
        plain.Box(P(Island, 0.25f, -9.6f), new Vector3(1.2f, 0.5f, 0.8f), new Color(0.95f, 0.75f, 0.1f), 0, heading);
        plain.Box(P(Island, 1.5f, -1.5f), new Vector3(1.5f, 2.6f, 2.8f), new Color(0.9f, 0.9f, 0.86f), 0, heading);
        plain.Box(P(Island, 2.95f, -1.5f), new Vector3(1.8f, 0.3f, 3.2f), new Color(0.2f, 0.45f, 0.3f), 0, heading);
        plain.Box(P(Island - 0.76f, 1.8f, -1.5f), new Vector3(0.04f, 1f, 1.8f), new Color(0.55f, 0.75f, 0.85f), 0, heading);
        var s = P(BoothLane, 0, 0.8f);
        paint.Flat(s.X, s.Z, 0.022f, 4.4f, 0.4f, heading, Color.white);
        foreach (float x in new[] { 0.4f, Island + 1.2f, HalfWidth - 0.5f })
        {
            var m = P(x, 0, -12f);
            paint.Flat(m.X, m.Z, 0.022f, 0.15f, 22f, heading, x < 1 ? new Color(1f, 0.85f, 0.2f) : Color.white);
        }
        return new Booth(zone, barrier, line);
    }

    static void Canopy(SceneObject root, Batch batch, Looks looks)
    {
        var plain = batch[looks.Plain];
        float heading = root.transform.angles.Y;
        foreach (float right in new[] { -Island, Island, -HalfWidth - 0.6f, HalfWidth + 0.6f })
            foreach (float fwd in new[] { -3.6f, 0.6f })
                plain.Box(L(root, right, 3.1f, fwd), new Vector3(0.35f, 6.2f, 0.35f), new Color(0.75f, 0.76f, 0.78f), 0, heading);
        plain.Box(L(root, 0, 6.4f, -1.5f), new Vector3(2 * HalfWidth + 3f, 0.5f, 6.5f), new Color(0.92f, 0.92f, 0.9f), 0, heading);
        plain.Box(L(root, 0, 6.15f, 1.8f), new Vector3(2 * HalfWidth + 3f, 0.6f, 0.1f), new Color(0.2f, 0.45f, 0.3f), 0, heading);
        plain.Box(L(root, 0, 6.15f, -4.8f), new Vector3(2 * HalfWidth + 3f, 0.6f, 0.1f), new Color(0.2f, 0.45f, 0.3f), 0, heading);
        plain.Box(L(root, 0, 6.7f, -1.5f), new Vector3(6f, 0.5f, 0.12f), new Color(0.95f, 0.75f, 0.1f), 0, heading);
    }

    /// <summary>
    /// An automatic gate of two leaves across a road <paramref name="width"/> wide at <paramref name="at"/>:
    /// an "openGate" zone spanning both sides of it, its first and second children the leaves.
    /// </summary>
    public static SceneObject Gate(SceneObject parent, string name, Looks looks, Vector3 at, float heading, float width, float zoneLength = 26f)
    {
        var zone = SceneKit.Zone(parent, name, ToolPlazaController.GateZone, at + new Vector3(0, 1.5f, 0), new Vector3(width, 3f, zoneLength), heading).sceneObject;
        float leaf = width / 2;
        foreach (int side in new[] { -1, 1 })
        {
            var hinge = SceneKit.Node(side < 0 ? "LeafLeft" : "LeafRight", zone);
            hinge.transform.localPosition = new Vector3(side * leaf, -1.5f, 0);
            var kit = new MeshKit();
            var steel = new Color(0.3f, 0.36f, 0.42f);
            float dir = -side;
            kit.Box(new Vector3(dir * leaf / 2, 1.2f, 0), new Vector3(leaf, 0.12f, 0.1f), steel);
            kit.Box(new Vector3(dir * leaf / 2, 0.3f, 0), new Vector3(leaf, 0.12f, 0.1f), steel);
            for (float x = 0.2f; x < leaf; x += 0.5f)
                kit.Box(new Vector3(dir * x, 0.75f, 0), new Vector3(0.06f, 0.9f, 0.06f), steel * 1.2f);
            kit.Box(new Vector3(dir * (leaf - 0.15f), 0.75f, 0), new Vector3(0.3f, 1.5f, 0.3f), new Color(0.95f, 0.75f, 0.1f));
            var mesh = kit.Build(side < 0 ? "gate-leaf-left" : "gate-leaf-right");
            var leafGo = SceneKit.Node("Leaf", hinge);
            SceneKit.Draw(leafGo, mesh, looks.Plain);
            var post = new MeshKit();
            post.Box(new Vector3(side * 0.3f, 0.9f, 0), new Vector3(0.4f, 1.8f, 0.4f), new Color(0.6f, 0.6f, 0.62f));
            SceneKit.Draw(hinge, post.Build("gate-post"), looks.Plain);
            var anim = hinge.Add<Animator>();
            float open = side * 88f;
            anim.AddState(new AnimatorState { name = "open", whenBool = ToolPlazaController.OpenGate, clip = Swing(0, open) });
            anim.AddState(new AnimatorState { name = "close", whenBool = ToolPlazaController.CloseGate, clip = Swing(open, 0) });
            anim.AddState(new AnimatorState { name = "shut", clip = Swing(0, 0) });
        }
        return zone;
    }

    static AnimationClip Swing(float from, float to)
    {
        var clip = new AnimationClip($"gate {from:0}-{to:0}");
        clip.Add("Leaf", AnimatedProperty.RotationY, Curve.EaseInOut(0, from, 2f, to));
        return clip;
    }
}
