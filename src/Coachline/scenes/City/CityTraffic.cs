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
public static class CityTraffic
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

    // ---- lanes ------------------------------------------------------------------------------------

    static TrafficNetwork BuildNetwork()
    {
        var net = new TrafficNetwork();
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                net.AddJunction(F(Junction(i, j)), LaneEnd, Signalised(i, j));

        var byStreet = new Dictionary<Seg, TrafficLane>();
        foreach (var s in Streets())
        {
            var a = F(s.A + s.Dir * LaneEnd + s.Right * Lane);
            var b = F(s.B - s.Dir * LaneEnd + s.Right * Lane);
            byStreet[s] = net.AddStreetLane([a, b], TrafficManager.StreetSpeed, JunctionIndex(s.I1, s.J1), StopLine - LaneEnd);
        }
        foreach (var (s, lane) in byStreet) lane.opposite = byStreet[new Seg(s.I1, s.J1, s.I0, s.J0)].index;

        foreach (var (into, lane) in byStreet)
            foreach (var (outOf, next) in byStreet)
            {
                if (outOf.I0 != into.I1 || outOf.J0 != into.J1 || (outOf.I1 == into.I0 && outOf.J1 == into.J0)) continue;
                var (pts, speed) = Through(into, outOf);
                net.AddConnector(lane, next, pts, speed);
            }
        net.Finish();
        return net;
    }

    static IEnumerable<Seg> Streets()
    {
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int i1 = i + di, j1 = j + dj;
                    if (i1 is >= 0 and < Lines && j1 is >= 0 and < Lines) yield return new Seg(i, j, i1, j1);
                }
    }

    /// <summary>The way through a junction from one street to the next: straight, or round the lane's arc of a turn.</summary>
    static (List<Vector2> pts, float speed) Through(Seg a, Seg b)
    {
        var c = a.B;
        var start = c - a.Dir * LaneEnd + a.Right * Lane;
        var end = c + b.Dir * LaneEnd + b.Right * Lane;
        float dot = Vector3.Dot(a.Dir, b.Dir);
        if (dot > 0.5f) return ([F(start), F(end)], TrafficManager.StraightSpeed);
        bool right = Vector3.Dot(b.Dir, a.Right) > 0;
        float r = right ? CityLevels.RightTurnRadius : CityLevels.LeftTurnRadius;
        int sign = right ? 1 : -1;
        var p = c + a.Right * Lane + b.Right * Lane;
        var t1 = p - a.Dir * r;
        var centre = t1 + a.Right * (sign * r);
        var pts = new List<Vector2> { F(start) };
        const int steps = 9;
        for (int k = 0; k <= steps; k++)
        {
            float phi = MathF.PI / 2 * k / steps;
            pts.Add(F(centre + (-sign * MathF.Cos(phi)) * r * a.Right + MathF.Sin(phi) * r * a.Dir));
        }
        pts.Add(F(end));
        return (pts, TrafficManager.TurnSpeed);
    }

    // ---- pavements ----------------------------------------------------------------------------------

    /// <summary>A stretch of pavement kept clear: a point on the street's kerb side and half its length along the street.</summary>
    readonly record struct Clear(Vector2 at, float half);

    static WalkNetwork BuildWalks(IReadOnlyList<CityLevel> levels)
    {
        var w = new WalkNetwork();
        var clear = new List<Clear>();
        foreach (var lv in levels)
        {
            clear.Add(new Clear(F(lv.Bay.Position + lv.Bay.Right * (WalkLine - CityLevels.BayOffset)), StopClear));
            clear.Add(new Clear(F(lv.Drop.Position + lv.Drop.Right * (WalkLine - CityLevels.DropOffset)), DropClear));
        }
        var nodes = new Dictionary<(int, int), int>();
        int Node(Vector2 p)
        {
            var key = ((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Y * 10));
            if (!nodes.TryGetValue(key, out int n)) nodes[key] = n = w.AddNode(p);
            return n;
        }

        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                float x0 = Line(bx), x1 = Line(bx + 1), z0 = Line(bz), z1 = Line(bz + 1);
                float xa = x0 + WalkLine, xb = x1 - WalkLine, za = z0 + WalkLine, zb = z1 - WalkLine;
                // Corners of the block's loop: each at a crossing, two per block corner.
                var sw1 = new Vector2(x0 + Crossing, za); var sw2 = new Vector2(xa, z0 + Crossing);
                var se1 = new Vector2(x1 - Crossing, za); var se2 = new Vector2(xb, z0 + Crossing);
                var ne1 = new Vector2(x1 - Crossing, zb); var ne2 = new Vector2(xb, z1 - Crossing);
                var nw1 = new Vector2(x0 + Crossing, zb); var nw2 = new Vector2(xa, z1 - Crossing);
                Side(w, Node(sw1), Node(se1), clear);
                Side(w, Node(se2), Node(ne2), clear);
                Side(w, Node(ne1), Node(nw1), clear);
                Side(w, Node(nw2), Node(sw2), clear);
                w.AddEdge(Node(sw1), Node(sw2));
                w.AddEdge(Node(se1), Node(se2));
                w.AddEdge(Node(ne1), Node(ne2));
                w.AddEdge(Node(nw1), Node(nw2));
            }

        // Crossings: over each street next to each junction, where both sides have a block. Not at the
        // lights: there every leg's crossing is driven over in some phase, and the crowd would hold up the traffic.
        float kerb = (WalkLine - RoadHalf) / (2 * WalkLine);
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
            {
                if (Signalised(i, j)) continue;
                var c = F(Junction(i, j));
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    // The crossing over the street leaving the junction in (dx, dz).
                    var along = new Vector2(dx, dz);
                    var across = new Vector2(-dz, dx);
                    var p = c + along * Crossing;
                    if (!nodes.TryGetValue(Key(p + across * WalkLine), out int a) || !nodes.TryGetValue(Key(p - across * WalkLine), out int b)) continue;
                    var e = w.AddEdge(a, b);
                    e.crossing = true;
                    e.kerb = kerb;
                }
            }
        return w;

        static (int, int) Key(Vector2 p) => ((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Y * 10));
    }

    /// <summary>A side of a block's pavement, broken where a stop or a drop-off keeps it clear (each piece then ends where walkers turn back).</summary>
    static void Side(WalkNetwork w, int from, int to, List<Clear> clear)
    {
        var a = w.nodes[from];
        var b = w.nodes[to];
        float len = Vector2.Distance(a, b);
        var dir = (b - a) / len;
        var gaps = new List<(float, float)>();
        foreach (var c in clear)
        {
            var rel = c.at - a;
            float t = Vector2.Dot(rel, dir), off = MathF.Abs(dir.X * rel.Y - dir.Y * rel.X);
            if (off < 4f && t > -c.half && t < len + c.half) gaps.Add((MathF.Max(0, t - c.half), MathF.Min(len, t + c.half)));
        }
        gaps.Sort();
        int at = from;
        float pos = 0;
        foreach (var (g0, g1) in gaps)
        {
            if (g0 > pos + 2f) w.AddEdge(at, w.AddNode(a + dir * (g0 - 0.5f)));
            pos = MathF.Max(pos, g1);
            at = w.AddNode(a + dir * MathF.Min(len, pos + 0.5f));
        }
        if (pos < len - 2f) w.AddEdge(at, to);
    }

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

        var cars = new TrafficCar[CarPool];
        var shapes = Enum.GetValues<CarModels.Shape>();
        for (int k = 0; k < CarPool; k++)
        {
            var shape = shapes[k % shapes.Length];
            var (len, wid, hgt) = CarModels.Size(shape);
            var go = new SceneObject($"Car{k + 1}", managerGo) { tag = "TrafficCar" };
            var body = go.Add<PhysicsBody>();
            body.mass = 1300f;
            body.kinematic = true;
            var box = go.Add<BoxCollider>();
            box.size = new Vector3(wid, hgt - 0.2f, len);
            box.center = new Vector3(0, 0.2f + (hgt - 0.2f) / 2, 0);
            SceneKit.Visual(go, "Body", CarModels.Model(shape, 3 * k + k / 6), CarModels.Paint);
            var car = cars[k] = go.Add<TrafficCar>();
            car.length = len;
            car.width = wid;
            car.solid = box;
            go.Hide();
        }
        m.cars = cars;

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
