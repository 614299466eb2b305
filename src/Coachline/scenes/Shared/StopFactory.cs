using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;

namespace Coachline.Scenes.Shared;

/// <summary>
/// Bus stops and drop-off points. The fixed part (shelter, sign, bay paint) joins the static city;
/// the level part (the two stop zones, the parking marker, the guides, the drop-off zone) sits in the
/// level's content group. All coordinates are taken from the bay's pose: right of the direction of
/// travel is towards the kerb.
/// </summary>
public static class StopFactory
{
    /// <summary>
    /// The stop zones are the two ends of the bay, against the kerb: a bus touches both only when it
    /// stands in the bay, pulled in to the kerb and no more than 2.5 m from the bay's middle either way.
    /// </summary>
    public const float ZoneLength = 3.5f, ZoneInner = 0.3f;
    public const float ZoneHeight = 3.6f;
    /// <summary>Drop-off zone: across the right-hand lane, long enough that a bus cannot miss it.</summary>
    public static readonly Vector3 DropZoneSize = new(5.4f, 3.6f, 6f);

    static readonly Color Frame = new(0.16f, 0.32f, 0.26f);
    static readonly Color Yellow = new(1f, 0.8f, 0.1f);

    /// <summary>Kerb offset from the bay's centre line (right of travel).</summary>
    public static float Kerb => CityLevels.BayDepth / 2;

    /// <summary>Shelter, stop sign and bay paint of one stop, added to the static city batch.</summary>
    public static void Fixed(Batch batch, Looks looks, Pose bay, Material glass)
    {
        var plain = batch[looks.Plain];
        var paint = batch[looks.Markings];
        float yaw = bay.Heading, k = Kerb, y = CityGrid.KerbHeight;
        Vector3 L(float r, float up, float f) => bay.Local(r, up, f);

        // Bay outline in yellow, with a dashed inner edge, and the word-less "bus" hatching at its ends.
        float hl = CityLevels.BayLength / 2, hd = CityLevels.BayDepth / 2;
        paint.Flat(L(0, 0, hl).X, L(0, 0, hl).Z, 0.025f, CityLevels.BayDepth, 0.2f, yaw, Yellow);
        paint.Flat(L(0, 0, -hl).X, L(0, 0, -hl).Z, 0.025f, CityLevels.BayDepth, 0.2f, yaw, Yellow);
        paint.Flat(L(hd - 0.1f, 0, 0).X, L(hd - 0.1f, 0, 0).Z, 0.025f, 0.2f, CityLevels.BayLength, yaw, Yellow);
        for (float f = -hl + 0.5f; f < hl - 0.5f; f += 1.6f)
            paint.Flat(L(-hd + 0.1f, 0, f + 0.4f).X, L(-hd + 0.1f, 0, f + 0.4f).Z, 0.025f, 0.2f, 0.8f, yaw, Yellow);
        foreach (float end in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                var c = L(0, 0, end * (hl - 1.2f - i * 0.9f));
                paint.Flat(c.X, c.Z, 0.026f, CityLevels.BayDepth - 0.6f, 0.25f, yaw + 35, Yellow);
            }

        // The shelter: posts, roof, glazed back and end, a bench and a lit advert panel.
        float back = k + 3.5f, front = k + 1.6f;
        float f0 = -1.2f, f1 = 4.2f;
        foreach (float f in new[] { f0, f1 })
            foreach (float r in new[] { front + 0.15f, back })
                plain.Box(L(r, y + 1.3f, f), new Vector3(0.1f, 2.6f, 0.1f), Frame, 0, yaw);
        plain.Box(L((front + back) / 2 - 0.1f, y + 2.65f, (f0 + f1) / 2), new Vector3(back - front + 0.6f, 0.12f, f1 - f0 + 0.6f), Frame, 0, yaw);
        plain.Box(L((front + back) / 2 - 0.1f, y + 2.73f, (f0 + f1) / 2), new Vector3(back - front + 0.4f, 0.06f, f1 - f0 + 0.4f), new Color(0.85f, 0.88f, 0.9f), 0, yaw);
        var panes = batch[glass];
        panes.Box(L(back, y + 1.45f, (f0 + f1) / 2), new Vector3(0.04f, 2.1f, f1 - f0), Color.white, 0, yaw);
        panes.Box(L((front + back) / 2 + 0.2f, y + 1.45f, f0), new Vector3(back - front - 0.4f, 2.1f, 0.04f), Color.white, 0, yaw);
        Props.Bench(plain, L(back - 0.45f, y, (f0 + f1) / 2), yaw - 90);
        plain.Box(L((front + back) / 2 + 0.2f, y + 1.3f, f1), new Vector3(back - front - 0.5f, 1.8f, 0.16f), Frame, 0, yaw);
        // The advert: a bright poster with a band of colour, on both faces.
        foreach (float side in new[] { -0.09f, 0.09f })
        {
            plain.Box(L((front + back) / 2 + 0.2f, y + 1.35f, f1 + side), new Vector3(back - front - 0.7f, 1.6f, 0.02f), new Color(0.95f, 0.95f, 0.92f), 0, yaw);
            plain.Box(L((front + back) / 2 + 0.2f, y + 1.0f, f1 + side * 1.15f), new Vector3(back - front - 0.7f, 0.5f, 0.02f), new Color(0.9f, 0.35f, 0.2f), 0, yaw);
            plain.Box(L((front + back) / 2 + 0.2f, y + 1.75f, f1 + side * 1.15f), new Vector3(0.5f, 0.5f, 0.02f), new Color(0.2f, 0.5f, 0.85f), 0, yaw);
        }
        // Stop sign on a pole at the front of the bay, facing the road.
        var pole = L(k + 0.5f, y, hl - 0.3f);
        plain.Box(pole + new Vector3(0, 1.5f, 0), new Vector3(0.08f, 3f, 0.08f), Props.PoleGrey, 0, yaw);
        plain.Box(pole + new Vector3(0, 2.9f, 0), new Vector3(0.08f, 0.7f, 0.7f), new Color(0.85f, 0.15f, 0.15f), 0, yaw);
        plain.Box(pole + new Vector3(0, 2.9f, 0), new Vector3(0.1f, 0.42f, 0.42f), new Color(0.95f, 0.95f, 0.95f), 0, yaw);
        plain.Box(pole + new Vector3(0, 2.9f, 0), new Vector3(0.12f, 0.16f, 0.3f), new Color(0.15f, 0.3f, 0.7f), 0, yaw);
        plain.Box(pole + new Vector3(0, 2.15f, 0), new Vector3(0.06f, 0.5f, 0.36f), new Color(0.95f, 0.9f, 0.2f), 0, yaw);
    }

    /// <summary>Where the waiting walkers stand: in front of the shelter, spread towards the front door.</summary>
    public static Vector3 WalkerSpot(Pose bay, int i, int n)
    {
        float f = n <= 1 ? 3.2f : -0.6f + 5.2f * i / (n - 1);
        float r = Kerb + 1.1f + (i % 2) * 0.7f;
        return bay.Local(r, CityGrid.KerbHeight, f);
    }

    /// <summary>The two stop zones: "p2" at the back end of the bay, "p1" at the front.</summary>
    public static (BoxCollider p1, BoxCollider p2) Zones(SceneObject stop, Pose bay)
    {
        float hl = CityLevels.BayLength / 2;
        float w = Kerb - ZoneInner;
        float r = ZoneInner + w / 2;
        var size = new Vector3(w, ZoneHeight, ZoneLength);
        var p1 = SceneKit.Zone(stop, "P1", "p1", bay.Local(r, ZoneHeight / 2, hl - ZoneLength / 2), size, bay.Heading);
        var p2 = SceneKit.Zone(stop, "P2", "p2", bay.Local(r, ZoneHeight / 2, -hl + ZoneLength / 2), size, bay.Heading);
        return (p1, p2);
    }

    /// <summary>
    /// The two halves of the bay, each a light over the bay's paint that the parking guide shows
    /// while that half's stop zone holds the bus, and the <see cref="ParkingBay"/> that ties them to the zones.
    /// </summary>
    public static ParkingBay Halves(SceneObject stop, Pose bay, BoxCollider p1, BoxCollider p2, Material light)
    {
        // A little wider than the bay on the road side, so that it shows beside the bus standing in it.
        float hl = CityLevels.BayLength / 2, depth = CityLevels.BayDepth + 0.5f;
        SceneObject Half(string name, float f)
        {
            var go = SceneKit.Node(name, stop);
            var kit = new MeshKit();
            var c = bay.Local(-0.35f, 0, f);
            kit.Flat(c.X, c.Z, 0.045f, depth, hl - 0.4f, bay.Heading, Color.white);
            SceneKit.Draw(go, kit.Build(name), light);
            go.Hide();
            return go;
        }
        var b = stop.Add<ParkingBay>();
        b.front = p1;
        b.back = p2;
        b.frontLit = Half("FrontHalf", hl / 2);
        b.backLit = Half("BackHalf", -hl / 2);
        return b;
    }

    /// <summary>The glowing outline that shows where to park; hidden once the bus stands in both zones.</summary>
    public static SceneObject ParkMarker(SceneObject stop, Pose bay, Material glow)
    {
        var go = SceneKit.Node("Park", stop);
        var kit = new MeshKit();
        float hl = CityLevels.BayLength / 2 - 0.3f, hd = CityLevels.BayDepth / 2 - 0.25f;
        var c = new Color(1, 1, 1);
        Vector3 L(float r, float f) => bay.Local(r, 0.05f, f);
        kit.Strip([L(-hd, -hl), L(-hd, hl)], 0.3f, c);
        kit.Strip([L(hd, -hl), L(hd, hl)], 0.3f, c);
        kit.Strip([L(-hd, hl), L(hd, hl)], 0.3f, c);
        kit.Strip([L(-hd, -hl), L(hd, -hl)], 0.3f, c);
        // Chevrons pointing the way in.
        for (int i = 0; i < 3; i++)
        {
            float f = -3 + i * 3;
            kit.Strip([L(-hd + 0.4f, f - 1f), L(0, f), L(hd - 0.4f, f - 1f)], 0.35f, c);
        }
        SceneKit.Draw(go, kit.Build("park marker"), glow);
        return go;
    }

    // The same for every beacon, and never changed: one mesh each for the process.
    static readonly Lazy<Mesh> ArrowMesh = new(() =>
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 1.3f, 0), new Vector3(0.7f, 1.6f, 0.7f), Color.white);
        // The head: an upside-down pyramid.
        var tip = new Vector3(0, -0.6f, 0);
        Vector3[] rim = [new(-1.3f, 0.5f, -1.3f), new(1.3f, 0.5f, -1.3f), new(1.3f, 0.5f, 1.3f), new(-1.3f, 0.5f, 1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var a = rim[i]; var b = rim[(i + 1) % 4];
            kit.Quad(a, b, tip, tip, Color.white);
        }
        kit.Quad(rim[3], rim[2], rim[1], rim[0], Color.white);
        return kit.Build("arrow");
    });
    static readonly Lazy<Mesh> ColumnMesh = new(() =>
    {
        var col = new MeshKit();
        col.Box(new Vector3(0, 30, 0), new Vector3(1.2f, 60, 1.2f), Color.white, 0, 45, top: false);
        return col.Build("light column");
    });

    /// <summary>A floating arrow pointing down at a place, over a tall column of light that shows above the roofs.</summary>
    public static SceneObject Beacon(SceneObject parent, string name, Vector3 at, Material arrow, Material column)
    {
        var go = SceneKit.Node(name, parent, at);
        var head = SceneKit.Node("Arrow", go);
        head.transform.localPosition = new Vector3(0, 6.5f, 0);
        SceneKit.Draw(head, ArrowMesh.Value, arrow);
        SceneKit.Hover(head, 0.5f, 2f, 180f);
        SceneKit.Visual(go, "Column", ColumnMesh.Value, column);
        return go;
    }

    /// <summary>Glowing chevrons along a route, every <paramref name="spacing"/> metres, pointing the way.</summary>
    public static SceneObject RouteTrail(SceneObject parent, string name, IReadOnlyList<Vector3> route, Material glow, float spacing = 9f, float skipStart = 14f, float skipEnd = 10f)
    {
        var go = SceneKit.Node(name, parent);
        var kit = new MeshKit();
        float total = CityLevels.Length(route);
        for (float at = skipStart; at < total - skipEnd; at += spacing)
        {
            var p = CityLevels.PointAt(route, at, out var dir);
            var r = CityGrid.RightOf(dir);
            var y = new Vector3(0, 0.04f, 0);
            kit.Strip([p + y - r * 0.9f - dir * 0.7f, p + y, p + y + r * 0.9f - dir * 0.7f], 0.35f, Color.white);
        }
        SceneKit.Draw(go, kit.Build(name), glow);
        return go;
    }

    /// <summary>The drop-off: <c>DropOff/Zone</c> under the level group (the zone's grandparent is what the bus hides), with its marking.</summary>
    public static BoxCollider DropOff(SceneObject level, Pose drop, Material glow)
    {
        var group = SceneKit.Node("DropOff", level);
        var zone = SceneKit.Zone(group, "Zone", "complete", drop.Local(0, DropZoneSize.Y / 2, 0), DropZoneSize, drop.Heading);
        var kit = new MeshKit();
        float hw = DropZoneSize.X / 2 - 0.2f, hl = DropZoneSize.Z / 2;
        Vector3 L(float r, float f) => drop.Local(r, 0.05f, f);
        kit.Strip([L(-hw, -hl), L(-hw, hl)], 0.3f, Color.white);
        kit.Strip([L(hw, -hl), L(hw, hl)], 0.3f, Color.white);
        kit.Strip([L(-hw, hl), L(hw, hl)], 0.3f, Color.white);
        kit.Strip([L(-hw, -hl), L(hw, -hl)], 0.3f, Color.white);
        kit.Strip([L(-hw, -hl), L(hw, hl)], 0.25f, Color.white);
        kit.Strip([L(hw, -hl), L(-hw, hl)], 0.25f, Color.white);
        SceneKit.Visual(group, "Marking", kit.Build("drop-off marking"), glow);
        return zone;
    }
}
