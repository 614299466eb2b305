using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>
/// The city's traffic, as a scene file would hold it: the lane network of the street grid (right-hand
/// lanes, connectors through every junction), the walkers' pavements and crossings, traffic lights at
/// the junctions of the two main streets, and the pools of cars and walkers under the manager, with
/// the spawner that puts them on the streets. The networks are the same for every load and are made
/// once per process.
/// </summary>
public static partial class CityTraffic
{
    public const int CarPool = 40, WalkerPool = 60;
    /// <summary>Street lanes stop this far short of a junction's centre; its connectors take over.</summary>
    public const float LaneEnd = 14f;
    /// <summary>The painted stop line and the zebra crossing, measured from the junction's centre.</summary>
    public const float StopLine = 22.5f, Crossing = RoadHalf + Chamfer + 3f;
    /// <summary>Where the walkers walk: this far from the street's centre line, on the pavement.</summary>
    public const float WalkLine = 8.6f;
    /// <summary>Pavement kept clear of the crowd round a stop and a drop-off (half lengths along the street).</summary>
    public const float StopClear = 17f, DropClear = 12f;

    public static int JunctionIndex(int i, int j) => i * Lines + j;

    /// <summary>Lights at the junctions of the two main streets (x = 0 and z = 0), not where they meet the city's edge.</summary>
    public static bool Signalised(int i, int j) => (i == 3 || j == 3) && i is > 0 and < Lines - 1 && j is > 0 and < Lines - 1;

    static readonly Lazy<TrafficNetwork> _network = new(BuildNetwork);
    static readonly Lazy<WalkNetwork> _walks = new(() => BuildWalks(CityLevels.All));
    public static TrafficNetwork Network => _network.Value;
    public static WalkNetwork Walks => _walks.Value;

    static Vector2 F(Vector3 v) => new(v.X, v.Z);

    // ---- the scene's objects --------------------------------------------------------------------------

    static readonly Material CrowdLook = new("Crowd", Color.white);
    static readonly Material RedLit = Looks.Emissive("SignalRed", new Color(1f, 0.16f, 0.1f), 1.4f);
    static readonly Material AmberLit = Looks.Emissive("SignalAmber", new Color(1f, 0.68f, 0.1f), 1.4f);
    static readonly Material GreenLit = Looks.Emissive("SignalGreen", new Color(0.2f, 1f, 0.45f), 1.4f);
    static readonly Mesh LampMesh = MeshFactory.Box(new Vector3(0.24f, 0.24f, 0.05f));

    public static (TrafficManager manager, TrafficSpawner spawner) Build(SceneObject root, Looks looks, IReadOnlyList<CityLevel> levels)
    {
        var net = Network;
        var managerGo = new SceneObject("TrafficManager", root);
        var m = managerGo.Add<TrafficManager>();
        m.network = net;
        m.walks = Walks;

        var signals = SceneKit.Node("Signals", root);
        var batch = new Batch("city/signals");
        var lights = new List<TrafficSignal>();
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                if (Signalised(i, j)) lights.Add(Signal(signals, batch[looks.Plain], i, j));
        m.signals = lights.ToArray();
        batch.Emit(signals, "Mesh");

        m.cars = CarModels.Pool(managerGo, CarPool, k => 3 * k + k / 6);

        var walkers = new Pedestrian[WalkerPool];
        for (int k = 0; k < WalkerPool; k++)
        {
            var go = new SceneObject($"Walker{k + 1}", managerGo);
            SceneKit.Visual(go, "Figure", Props.PersonMesh(5 * k + 11), CrowdLook);
            walkers[k] = go.Add<Pedestrian>();
            go.Hide();
        }
        m.walkers = walkers;

        var spawnerGo = new SceneObject("TrafficSpawner", root);
        var sp = spawnerGo.Add<TrafficSpawner>();
        sp.manager = m;
        sp.carCap = CarPool;
        sp.walkerCap = WalkerPool;
        foreach (var lv in levels)
        {
            sp.keepClear.Add((F(lv.Bay.Position), 24f));
            sp.keepClear.Add((F(lv.Drop.Position), 18f));
            sp.keepClear.Add((F(lv.Start.Position), 30f));
        }
        sp.keepClear.Add((F(CityLayout.Depot.Position), 30f));
        return (m, sp);
    }

    /// <summary>The lights of one junction: a stop line and a lamp head on a pole for each of its four approaches.</summary>
    static TrafficSignal Signal(SceneObject parent, MeshKit poles, int i, int j)
    {
        var go = SceneKit.Node($"Signal{i}{j}", parent, Junction(i, j));
        var sig = go.Add<TrafficSignal>();
        sig.junction = JunctionIndex(i, j);
        var lines = new List<StopLine>();
        var (reds, ambers, greens) = (new List<SceneObject>(), new List<SceneObject>(), new List<SceneObject>());
        var c = Junction(i, j);
        var dark = new[] { new Color(0.3f, 0.06f, 0.05f), new Color(0.3f, 0.2f, 0.04f), new Color(0.05f, 0.25f, 0.1f) };
        // Round the junction: from the south (travelling north), the west, the north, the east.
        foreach (var (dx, dz) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
        {
            // The approach travelling in (dx, dz) towards the junction, from the street on the other side.
            int fi = i - dx, fj = j - dz;
            if (fi is < 0 or >= Lines || fj is < 0 or >= Lines) continue;
            var dir = new Vector3(dx, 0, dz);
            var right = RightOf(dir);
            string name = dz > 0 ? "North" : dz < 0 ? "South" : dx > 0 ? "East" : "West";
            var approach = SceneKit.Node(name + "bound", go, c - dir * StopLine + right * Lane, Heading(dir));
            var line = approach.Add<StopLine>();
            line.halfWidth = Lane + 0.4f;
            lines.Add(line);

            // The head on its pole at the kerb, facing the cars that wait at the line.
            var foot = c - dir * (StopLine - 1f) + right * (RoadHalf + 0.9f) + new Vector3(0, KerbHeight, 0);
            poles.Box(foot + new Vector3(0, 1.7f, 0), new Vector3(0.16f, 3.4f, 0.16f), Props.PoleGrey);
            var head = foot + new Vector3(0, 3.05f, 0) - right * 0.05f;
            float yaw = Heading(-dir);
            poles.Box(head, new Vector3(0.4f, 1.0f, 0.3f), new Color(0.12f, 0.13f, 0.14f), 0, yaw);
            var face = head - dir * 0.16f;
            for (int k = 0; k < 3; k++) poles.Box(face + new Vector3(0, 0.3f - 0.3f * k, 0), new Vector3(0.24f, 0.24f, 0.04f), dark[k], 0, yaw);
            SceneKit.Solid(approach, "Pole", foot + new Vector3(0, 1.7f, 0), new Vector3(0.25f, 3.4f, 0.25f));
            reds.Add(Lamp(approach, "Red", face + new Vector3(0, 0.3f, 0) - dir * 0.02f, yaw, RedLit));
            ambers.Add(Lamp(approach, "Amber", face - dir * 0.02f, yaw, AmberLit));
            greens.Add(Lamp(approach, "Green", face - new Vector3(0, 0.3f, 0) - dir * 0.02f, yaw, GreenLit));
        }
        sig.approaches = lines.ToArray();
        (sig.red, sig.amber, sig.green) = (reds.ToArray(), ambers.ToArray(), greens.ToArray());
        // Neighbouring junctions change at different moments.
        sig.offset = (i * 7 + j * 11) % 9 * 3.7f;
        return sig;
    }

    static SceneObject Lamp(SceneObject parent, string name, Vector3 at, float yaw, Material lit)
    {
        var go = SceneKit.Node(name, parent, at, yaw);
        SceneKit.Draw(go, LampMesh, lit).castShadows = false;
        go.Hide();
        return go;
    }
}
