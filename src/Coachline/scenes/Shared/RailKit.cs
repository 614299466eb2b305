using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// A straight railway and its train: <see cref="Origin"/> is where the run starts, the line runs along
/// <see cref="Heading"/>, and every distance is measured along it from there. Each of the four roads it
/// crosses is <see cref="RoadHalf"/> wide either side of its crossing point and runs square to the line.
/// </summary>
public sealed record RailLine(Vector3 Origin, float Heading, float[] Crossings, float RoadHalf, float TrackFrom, float TrackTo)
{
    public Vector3 Dir => new(MathF.Sin(Heading * MathF.PI / 180f), 0, MathF.Cos(Heading * MathF.PI / 180f));
    /// <summary>The right of the direction of travel: the way the crossed roads run.</summary>
    public Vector3 Right => new(Dir.Z, 0, -Dir.X);
    public Vector3 At(float s, float side = 0, float y = 0) => Origin + Dir * s + Right * side + new Vector3(0, y, 0);

    /// <summary>The line's numbers as text, so that kept meshes of one line are never handed to another of the same name.</summary>
    public string Key => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Origin.X},{Origin.Y},{Origin.Z}/{Heading}/{string.Join(',', Crossings)}/{RoadHalf}/{TrackFrom}/{TrackTo}");
}

/// <summary>
/// How the train runs: fast out in the country, slower through the crossings, and to a stop at the end.
/// Distances along the line; the route zones follow from the crossings and the train's length.
/// </summary>
public sealed record TrainRun(float CountrySpeed, float CitySpeed, float SlowFrom, float SlowTo, float StopFrom, float End)
{
    /// <summary>Route zone 1 stands this far before crossing 1.</summary>
    public float FirstWarning = 120f;

    /// <summary>Where the run's position curve passes, with the train's speed as each key's slope.</summary>
    public Curve Positions()
    {
        float t0 = 0, t1 = SlowFrom / CountrySpeed;
        float t2 = t1 + 2 * (SlowTo - SlowFrom) / (CountrySpeed + CitySpeed);
        float t3 = t2 + (StopFrom - SlowTo) / CitySpeed;
        float t4 = t3 + 2 * (End - StopFrom) / CitySpeed;
        return new Curve(
            new Curve.Point(t0, 0, CountrySpeed, CountrySpeed),
            new Curve.Point(t1, SlowFrom, CountrySpeed, CountrySpeed),
            new Curve.Point(t2, SlowTo, CitySpeed, CitySpeed),
            new Curve.Point(t3, StopFrom, CitySpeed, CitySpeed),
            new Curve.Point(t4, End, 0, 0));
    }
}

/// <summary>
/// Builds a railway: the track, four level crossings (two barriers each, with "TrainDown"/"TrainUp"
/// animators, stop lines for the road and warning and clear signals), the route zones "TrainStop1" to
/// "TrainStop5" and "TrainStop", and the train on its track rig: a locomotive carrying
/// <see cref="TrainsController"/> and three carriages with lit windows, each a solid moving body.
/// </summary>
public static class RailKit
{
    public const float LocoLength = 16f, CarriageLength = 15f, Gap = 1f, Width = 3f;
    public const int Carriages = 3;
    public static float TrainLength => LocoLength + Carriages * (CarriageLength + Gap);
    /// <summary>Seconds a barrier takes to go down or up.</summary>
    public const float BarrierSeconds = 4f;
    /// <summary>Angle of a raised barrier arm above the horizontal.</summary>
    public const float RaisedAngle = 84f;
    /// <summary>Distance from the track's centre to the barriers and stop lines, along the road.</summary>
    public const float BarrierSetback = 7f;

    public sealed record Built(SceneObject Root, TrainsController Train, Animator TrackRig, SceneObject[] Barriers, LevelCrossing[] Crossings);

    public static Built Build(SceneObject parent, string name, Looks looks, RailLine line, TrainRun run)
    {
        if (line.Crossings.Length != 4) throw new ArgumentException("a train line has four level crossings");
        var root = SceneKit.Node(name, parent);
        Track(root, name, looks, line);

        var lampRed = Looks.Emissive("SignalRed", new Color(1f, 0.12f, 0.08f), 1.4f);
        var lampClear = Looks.Emissive("SignalClear", new Color(0.85f, 1f, 0.9f), 1.1f);
        lampRed.shader = lampClear.shader = "Unlit";
        var barriers = new SceneObject[8];
        var crossings = new LevelCrossing[4];
        var zones = new SceneObject[4];
        var crossingsRoot = SceneKit.Node("Crossings", root);
        var zonesRoot = SceneKit.Node("RouteZones", root);
        for (int k = 0; k < 4; k++)
        {
            float s = line.Crossings[k];
            var cross = SceneKit.Node($"Crossing{k + 1}", crossingsRoot, line.At(s));
            var a = barriers[2 * k] = Barrier(cross, "BarrierA", looks, line, s, -1);
            var b = barriers[2 * k + 1] = Barrier(cross, "BarrierB", looks, line, s, +1);
            var guard = crossings[k] = cross.Add<LevelCrossing>();
            guard.barriers = [a.Get<Animator>()!, b.Get<Animator>()!];
            guard.lines = [StopLineAt(cross, "StopLineA", line, s, -1), StopLineAt(cross, "StopLineB", line, s, +1)];

            // Route zone k before crossing k: after the train's tail has cleared the crossing before it.
            float zs = k == 0 ? s - run.FirstWarning : line.Crossings[k - 1] + TrainLength + 10f;
            var zone = zones[k] = RouteZone(zonesRoot, $"Zone{k + 1}", $"TrainStop{k + 1}", line, zs).sceneObject;
            Signals(zone, $"rail/{name}/{line.Key}/signals{k + 1}", line, s, lampRed, lampClear, looks);
        }
        RouteZone(zonesRoot, "Zone5", "TrainStop5", line, line.Crossings[3] + TrainLength + 10f);
        RouteZone(zonesRoot, "End", "TrainStop", line, run.End - 2f);

        // The track rig carries the train along the line; its animator is the run.
        var rigRoot = SceneKit.Node("Line", root, line.Origin, line.Heading);
        var rig = SceneKit.Node("TrackRig", rigRoot);
        var animator = rig.Add<Animator>();
        var clip = new AnimationClip("run");
        clip.Add("", AnimatedProperty.PositionZ, run.Positions());
        animator.AddState(new AnimatorState { name = "run", clip = clip });
        animator.enabled = false;

        var windows = Looks.Emissive("TrainWindows", new Color(1f, 0.92f, 0.7f), 0.9f);
        var loco = SceneKit.Node("Train", rig);
        Body(loco, LocoLength);
        SceneKit.Draw(loco, LocoMesh(), looks.Plain);
        SceneKit.Visual(loco, "Windows", WindowsMesh(LocoLength, loco: true), windows);
        var lamps = new MeshKit();
        foreach (float x in new[] { -0.9f, 0.9f }) lamps.Box(new Vector3(x, 1.75f, 0.03f), new Vector3(0.4f, 0.28f, 0.05f), Color.white);
        SceneKit.Visual(loco, "Headlights", lamps.Build("train-headlights"), Looks.Emissive("TrainHeadlight", new Color(1f, 0.97f, 0.85f), 1.5f));
        var train = loco.Add<TrainsController>();
        train.Prop = barriers;
        var horn = loco.Add<AudioSource>();
        horn.clip = Sounds.TrainHorn;
        horn.spatial = 1f;
        train.horn = horn;
        float z = -LocoLength - Gap;
        for (int c = 0; c < Carriages; c++)
        {
            var car = SceneKit.Node($"Carriage{c + 1}", rig);
            car.transform.localPosition = new Vector3(0, 0, z);
            Body(car, CarriageLength);
            SceneKit.Draw(car, CarriageMesh(c), looks.Plain);
            SceneKit.Visual(car, "Windows", WindowsMesh(CarriageLength, loco: false), windows);
            z -= CarriageLength + Gap;
        }
        return new Built(root, train, animator, barriers, crossings);
    }

    /// <summary>One solid kinematic box from the object's origin (its front) back over its length.</summary>
    static void Body(SceneObject go, float length)
    {
        var body = go.Add<PhysicsBody>();
        body.kinematic = true;
        body.mass = 60000f;
        var box = go.Add<BoxCollider>();
        box.size = new Vector3(Width, 3.8f, length);
        box.center = new Vector3(0, 2.3f, -length / 2);
    }

    static BoxCollider RouteZone(SceneObject parent, string name, string tag, RailLine line, float s) =>
        SceneKit.Zone(parent, name, tag, line.At(s, 0, 2f), new Vector3(6f, 4f, 2f), line.Heading);

    // ---- the track --------------------------------------------------------------------------

    static void Track(SceneObject root, string name, Looks looks, RailLine line)
    {
        var batch = new Batch($"rail/{name}/{line.Key}");
        var plain = batch[looks.Plain];
        var rail = batch[looks.Rail];
        var ballast = new Color(0.5f, 0.47f, 0.44f);
        var sleeper = new Color(0.35f, 0.28f, 0.22f);
        float yaw = line.Heading;
        // Stretches between the roads: ballast, sleepers and raised rails; over a road the rails lie flush.
        var stops = new List<float> { line.TrackFrom };
        foreach (var c in line.Crossings) { stops.Add(c - line.RoadHalf - 1); stops.Add(c + line.RoadHalf + 1); }
        stops.Add(line.TrackTo);
        for (int i = 0; i + 1 < stops.Count; i += 2)
        {
            float a = stops[i], b = stops[i + 1];
            if (b <= a) continue;
            float mid = (a + b) / 2, len = b - a;
            plain.Box(line.At(mid, 0, 0.12f), new Vector3(4.4f, 0.24f, len), ballast, 0, yaw);
            for (float s = a + 0.5f; s < b; s += 1.1f)
                plain.Box(line.At(s, 0, 0.27f), new Vector3(2.6f, 0.07f, 0.26f), sleeper, 0, yaw);
            foreach (float side in new[] { -0.75f, 0.75f })
                rail.Box(line.At(mid, side, 0.36f), new Vector3(0.08f, 0.12f, len), Color.white, 0, yaw);
        }
        var markings = batch[looks.Markings];
        foreach (var c in line.Crossings)
        {
            float w = 2 * line.RoadHalf + 2;
            plain.Box(line.At(c, 0, 0.016f), new Vector3(3.4f, 0.012f, w), new Color(0.28f, 0.28f, 0.29f), 0, yaw);
            foreach (float side in new[] { -0.75f, 0.75f })
                rail.Box(line.At(c, side, 0.026f), new Vector3(0.08f, 0.02f, w), Color.white, 0, yaw);
            // Stop lines across each approach lane, and a warning cross painted before them.
            foreach (int sgn in new[] { -1, 1 })
            {
                var p = line.At(c + sgn * line.RoadHalf / 2, sgn * (BarrierSetback + 0.6f), 0.022f);
                markings.Flat(p.X, p.Z, 0.022f, 0.4f, line.RoadHalf - 0.4f, yaw, Color.white);
                var x = line.At(c + sgn * line.RoadHalf / 2, sgn * (BarrierSetback + 9f), 0.022f);
                markings.Flat(x.X, x.Z, 0.022f, 0.35f, 4.5f, yaw + 45, Color.white);
                markings.Flat(x.X, x.Z, 0.022f, 0.35f, 4.5f, yaw - 45, Color.white);
            }
        }
        batch.Emit(root, "Track");
    }

    // ---- crossings --------------------------------------------------------------------------

    /// <summary>
    /// A barrier on side <paramref name="side"/> of the track (−1: met by traffic travelling the line's
    /// right, +1: the other way), its post at the kerb and its arm across that approach lane.
    /// </summary>
    static SceneObject Barrier(SceneObject cross, string name, Looks looks, RailLine line, float s, int side)
    {
        // The lane of traffic met on this side lies on the side of the line it came from.
        float along = side * (line.RoadHalf + 0.8f);
        var post = line.At(s + along, side * BarrierSetback, 0);
        var armDir = -side * line.Dir;
        var go = SceneKit.Node(name, cross, post, CityHeading(armDir) - 90);
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), new Color(0.85f, 0.85f, 0.82f));
        kit.Box(new Vector3(0, 1.25f, 0), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.2f, 0.22f));
        SceneKit.Draw(go, kit.Build("barrier-post"), looks.Plain);
        var pivot = SceneKit.Node("Pivot", go);
        pivot.transform.localPosition = new Vector3(0, 1.15f, 0);
        pivot.transform.localAngles = new Vector3(0, 0, RaisedAngle);
        SceneKit.Visual(pivot, "Arm", ArmMesh(line.RoadHalf + 0.4f), looks.Plain);
        var anim = go.Add<Animator>();
        anim.AddState(new AnimatorState { name = "lower", whenBool = TrainsController.Down, clip = Swing(RaisedAngle, 0) });
        anim.AddState(new AnimatorState { name = "raise", whenBool = TrainsController.Up, clip = Swing(0, RaisedAngle) });
        anim.AddState(new AnimatorState { name = "rest", clip = Swing(RaisedAngle, RaisedAngle) });
        return go;
    }

    static AnimationClip Swing(float from, float to)
    {
        var clip = new AnimationClip($"swing {from:0}-{to:0}");
        clip.Add("Pivot", AnimatedProperty.RotationZ, Curve.EaseInOut(0, from, BarrierSeconds, to));
        return clip;
    }

    static Mesh ArmMesh(float length)
    {
        var kit = new MeshKit();
        int stripes = (int)MathF.Round(length / 0.9f);
        float w = length / stripes;
        for (int i = 0; i < stripes; i++)
            kit.Box(new Vector3(0.3f + w * (i + 0.5f), 0, 0), new Vector3(w, 0.14f, 0.1f), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.08f) : Color.white);
        kit.Box(new Vector3(0.1f, 0, 0), new Vector3(0.5f, 0.2f, 0.2f), new Color(0.3f, 0.3f, 0.3f));
        return kit.Build("barrier-arm");
    }

    static StopLine StopLineAt(SceneObject cross, string name, RailLine line, float s, int side)
    {
        float along = side * (line.RoadHalf / 2);
        var go = SceneKit.Node(name, cross, line.At(s + along, side * (BarrierSetback + 0.6f)), CityHeading(-side * line.Right));
        var l = go.Add<StopLine>();
        l.halfWidth = line.RoadHalf / 2 + 0.2f;
        return l;
    }

    /// <summary>
    /// The crossing's signals, under its route zone as the train's script expects: the first child flashes
    /// two red lamps on a post at each approach; the second shows a steady clear lamp there.
    /// </summary>
    static void Signals(SceneObject zone, string key, RailLine line, float s, Material red, Material clear, Looks looks)
    {
        var warning = SceneKit.Node("Warning", zone);
        var steady = SceneKit.Node("Clear", zone);
        var posts = new Batch(key);
        var plain = posts[looks.Plain];
        var lampA = new MeshKit();
        var lampB = new MeshKit();
        var lampC = new MeshKit();
        foreach (int side in new[] { -1, 1 })
        {
            var p = line.At(s + side * (line.RoadHalf + 2.2f), side * (BarrierSetback - 1.5f), 0);
            var face = side * line.Right; // towards the traffic it warns
            float yaw = CityHeading(face);
            plain.Add(MeshFactory.Cylinder(0.09f, 3.4f, 8), MeshFactory.At(p + new Vector3(0, 1.7f, 0)), new Color(0.3f, 0.3f, 0.32f));
            var across = new Vector3(face.Z, 0, -face.X);
            plain.Box(p + new Vector3(0, 2.9f, 0), new Vector3(1.5f, 0.5f, 0.12f), new Color(0.1f, 0.1f, 0.1f), 0, yaw);
            // A white cross above the lamps, as every crossing has.
            plain.Box(p + new Vector3(0, 3.6f, 0) + face * 0.05f, new Vector3(1.6f, 0.2f, 0.06f), Color.white, 0, yaw + 0);
            var crossAt = p + new Vector3(0, 3.6f, 0) + face * 0.06f;
            plain.Add(MeshFactory.Box(new Vector3(1.6f, 0.2f, 0.06f), new Color(0.8f, 0.1f, 0.1f)), MeshFactory.At(crossAt, MathUtil.Euler(0, yaw, 35)));
            plain.Add(MeshFactory.Box(new Vector3(1.6f, 0.2f, 0.06f), new Color(0.8f, 0.1f, 0.1f)), MeshFactory.At(crossAt, MathUtil.Euler(0, yaw, -35)));
            var lamp = MeshFactory.Cylinder(0.2f, 0.08f, 12);
            var turn = MathUtil.Euler(90, yaw, 0);
            lampA.Add(lamp, MeshFactory.At(p + new Vector3(0, 2.9f, 0) + across * 0.45f + face * 0.08f, turn));
            lampB.Add(lamp, MeshFactory.At(p + new Vector3(0, 2.9f, 0) - across * 0.45f + face * 0.08f, turn));
            lampC.Add(MeshFactory.Cylinder(0.14f, 0.08f, 12), MeshFactory.At(p + new Vector3(0, 2.35f, 0) + face * 0.08f, turn));
        }
        // World positions: the posts stand under an object at the origin, not under the zone.
        posts.Emit(SceneKit.Node("SignalPosts", zone.transform.parent!.parent!.sceneObject), zone.name + "Posts");
        var a = SceneKit.Node("LampsA", warning);
        SceneKit.Draw(a, lampA.Build("lamps-a"), red);
        var b = SceneKit.Node("LampsB", warning);
        SceneKit.Draw(b, lampB.Build("lamps-b"), red);
        warning.Add<SignalFlasher>();
        SceneKit.Draw(steady, lampC.Build("lamp-clear"), clear);
        // Before the first train every crossing shows clear.
        warning.Hide();
    }

    /// <summary>
    /// A closed train shed over the line from <paramref name="from"/> to <paramref name="to"/>, open at
    /// its <paramref name="from"/> end: the train's run ends inside, out of sight.
    /// </summary>
    public static void Shed(SceneObject parent, string name, Looks looks, RailLine line, float from, float to, float halfWidth = 7f, float height = 9f)
    {
        var go = SceneKit.Node(name, parent);
        var batch = new Batch(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"rail/{name}/{line.Key}/{from},{to},{halfWidth},{height}"));
        var brick = batch[looks.Facade(Textures.Facade.Brick)];
        var plain = batch[looks.Plain];
        float mid = (from + to) / 2, len = to - from, yaw = line.Heading;
        var tint = new Color(0.85f, 0.7f, 0.62f);
        foreach (int side in new[] { -1, 1 })
        {
            brick.Box(line.At(mid, side * halfWidth, height / 2), new Vector3(0.6f, height, len), tint, 1 / Textures.FacadeTile, yaw);
            SceneKit.Solid(go, "Wall", line.At(mid, side * halfWidth, height / 2), new Vector3(0.6f, height, len), yaw);
        }
        brick.Box(line.At(to, 0, height / 2), new Vector3(2 * halfWidth + 0.6f, height, 0.6f), tint, 1 / Textures.FacadeTile, yaw);
        SceneKit.Solid(go, "Wall", line.At(to, 0, height / 2), new Vector3(2 * halfWidth, height, 0.6f), yaw);
        // The open end: a gable over the entrance and a dark inside.
        brick.Box(line.At(from, 0, height - 1.2f), new Vector3(2 * halfWidth + 0.6f, 2.4f, 0.6f), tint, 1 / Textures.FacadeTile, yaw);
        plain.Box(line.At(mid, 0, height + 0.3f), new Vector3(2 * halfWidth + 1.6f, 0.6f, len + 1f), new Color(0.32f, 0.33f, 0.36f), 0, yaw);
        plain.Box(line.At(mid, 0, height + 1.1f), new Vector3(4f, 1f, len - 2f), new Color(0.55f, 0.62f, 0.66f), 0, yaw);
        plain.Box(line.At(mid, 0, height - 0.2f), new Vector3(2 * halfWidth - 0.4f, 0.3f, len - 0.6f), new Color(0.05f, 0.05f, 0.06f), 0, yaw);
        plain.Box(line.At(to - 1f, 0, height / 2), new Vector3(2 * halfWidth - 0.8f, height - 0.6f, 0.2f), new Color(0.03f, 0.03f, 0.04f), 0, yaw);
        foreach (int side in new[] { -1, 1 })
            plain.Box(line.At(mid, side * (halfWidth - 2.2f), 0.5f), new Vector3(2.6f, 1f, len - 2f), new Color(0.6f, 0.58f, 0.55f), 0, yaw);
        batch.Emit(go, "Mesh");
    }

    static float CityHeading(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    // ---- the train --------------------------------------------------------------------------

    static readonly Color Livery = new(0.78f, 0.12f, 0.1f), Cream = new(0.93f, 0.9f, 0.82f), Under = new(0.16f, 0.16f, 0.17f);

    /// <summary>Running gear and underframe shared by every vehicle, its front at z = 0.</summary>
    static void Chassis(MeshKit kit, float length)
    {
        kit.Box(new Vector3(0, 0.75f, -length / 2), new Vector3(Width - 0.3f, 0.5f, length - 1f), Under);
        foreach (float z in new[] { -2.6f, -length + 2.6f })
        {
            kit.Box(new Vector3(0, 0.5f, z), new Vector3(2.2f, 0.5f, 3f), Under * 0.8f);
            foreach (float side in new[] { -1f, 1f })
                foreach (float dz in new[] { -0.9f, 0.9f })
                    kit.Add(MeshFactory.Cylinder(0.45f, 0.14f, 10), MeshFactory.At(new Vector3(side * 0.78f, 0.47f, z + dz), MathUtil.Euler(0, 0, 90)), new Color(0.22f, 0.2f, 0.2f));
        }
    }

    static Mesh LocoMesh()
    {
        var kit = new MeshKit();
        const float L = LocoLength;
        Chassis(kit, L);
        kit.Box(new Vector3(0, 2.4f, -L / 2 - 0.5f), new Vector3(Width, 2.8f, L - 1f), Livery);
        kit.Box(new Vector3(0, 1.5f, -L / 2 - 0.5f), new Vector3(Width + 0.02f, 0.35f, L - 1f), Cream);
        // The cab's nose, a little lower and rounded off by a step.
        kit.Box(new Vector3(0, 2.1f, -0.5f), new Vector3(Width - 0.1f, 2.2f, 1f), Livery);
        kit.Box(new Vector3(0, 1.3f, -0.05f), new Vector3(Width - 0.2f, 0.7f, 0.3f), new Color(0.95f, 0.8f, 0.1f));
        kit.Box(new Vector3(0, 3.9f, -L / 2 - 0.5f), new Vector3(Width - 0.4f, 0.2f, L - 2f), new Color(0.35f, 0.35f, 0.36f));
        kit.Box(new Vector3(0, 4.1f, -L / 2), new Vector3(1.2f, 0.3f, 3f), new Color(0.25f, 0.25f, 0.27f));
        return kit.Build("locomotive");
    }

    static Mesh CarriageMesh(int index)
    {
        var kit = new MeshKit();
        const float L = CarriageLength;
        Chassis(kit, L);
        var body = index % 2 == 0 ? Cream : new Color(0.88f, 0.86f, 0.8f);
        kit.Box(new Vector3(0, 2.35f, -L / 2), new Vector3(Width, 2.7f, L - 0.4f), body);
        kit.Box(new Vector3(0, 1.3f, -L / 2), new Vector3(Width + 0.02f, 0.3f, L - 0.4f), Livery);
        kit.Box(new Vector3(0, 3.8f, -L / 2), new Vector3(Width - 0.3f, 0.25f, L - 0.6f), new Color(0.45f, 0.45f, 0.47f));
        // Doors at both ends.
        foreach (float z in new[] { -1.6f, -L + 1.6f })
            foreach (float side in new[] { -1f, 1f })
                kit.Box(new Vector3(side * (Width / 2 + 0.01f), 2.1f, z), new Vector3(0.02f, 2.2f, 1.1f), Livery * 0.8f);
        return kit.Build($"carriage{index}");
    }

    /// <summary>The window band of a vehicle on both sides (and the cab's windscreen), lit from within.</summary>
    static Mesh WindowsMesh(float length, bool loco)
    {
        var kit = new MeshKit();
        var glass = new Color(1f, 0.92f, 0.7f);
        foreach (float side in new[] { -1f, 1f })
        {
            if (loco)
            {
                kit.Box(new Vector3(side * (Width / 2 + 0.02f), 2.9f, -2.2f), new Vector3(0.03f, 0.8f, 1.6f), glass);
                continue;
            }
            for (float z = -3f; z > -length + 3f; z -= 1.9f)
                kit.Box(new Vector3(side * (Width / 2 + 0.02f), 2.75f, z - 0.7f), new Vector3(0.03f, 0.85f, 1.4f), glass);
        }
        if (loco) kit.Box(new Vector3(0, 2.9f, 0.02f), new Vector3(Width - 0.6f, 0.8f, 0.04f), glass * 0.85f);
        return kit.Build(loco ? "loco-windows" : "carriage-windows");
    }
}
