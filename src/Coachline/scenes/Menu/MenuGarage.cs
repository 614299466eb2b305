using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Menu;

/// <summary>What the menu's scripts are given of the garage hall.</summary>
public sealed record GarageParts(SceneObject[] TurntableBuses, SceneObject[] BayBuses);

/// <summary>
/// The garage hall behind the menu: a lit showroom with a slowly turning platform in the middle where
/// the bus the garage shows stands, and the fleet parked in five bays round it, each bus in its own
/// livery. Everything but the platform and the buses is static and merged by material.
/// </summary>
public static class MenuGarage
{
    public const float PlatformRadius = 8f, PlatformHeight = 0.3f, BayRadius = 21f;
    /// <summary>Degrees per second the platform turns.</summary>
    public const float TurnSpeed = 9f;
    public const float HallHalfWidth = 40f, HallBack = -32f, HallFront = 30f, HallHeight = 13f;
    static readonly float[] BayAngles = [-72f, -36f, 0f, 36f, 72f];

    static readonly Color Floor = new(0.25f, 0.26f, 0.29f), Wall = new(0.34f, 0.36f, 0.4f), WallLow = new(0.2f, 0.22f, 0.26f),
        Steel = new(0.42f, 0.44f, 0.48f), DarkSteel = new(0.16f, 0.17f, 0.19f), Paint = new(0.95f, 0.82f, 0.2f),
        Line = new(0.9f, 0.9f, 0.86f), DiscSteel = new(0.22f, 0.23f, 0.26f), Rubber = new(0.08f, 0.08f, 0.09f), Cabinet = new(0.75f, 0.16f, 0.14f),
        Cone = new(1f, 0.45f, 0.08f);

    static readonly Lazy<Texture> FloorTiles = new(() => new Texture("garage-floor", 64, 64).Fill((u, v) =>
    {
        // Two by two large polished tiles per texture, thin dark joints, a faint sheen across each.
        float su = u * 2, sv = v * 2;
        float fu = su - MathF.Floor(su), fv = sv - MathF.Floor(sv);
        if (fu < 0.02f || fv < 0.02f) return new Color(0.78f, 0.78f, 0.8f);
        float shade = 0.96f + 0.04f * MathF.Sin((fu + fv) * MathF.PI);
        return new Color(shade, shade, shade);
    }));

    public static GarageParts Build(SceneObject parent)
    {
        var floor = new Material("GarageFloor", Floor) { texture = FloorTiles.Value };
        var walls = new Material("GarageWalls", Color.white);
        var glowWarm = Looks.Emissive("GarageLampWarm", new Color(1f, 0.92f, 0.75f), 1f);
        var glowCool = Looks.Emissive("GarageWindow", new Color(0.62f, 0.78f, 0.95f), 0.75f);
        var glowAmber = Looks.Emissive("GarageAccent", new Color(1f, 0.72f, 0.16f), 1f);

        var batch = new Batch("menu/garage");
        Hall(batch[floor], batch[walls], batch[glowWarm], batch[glowCool], batch[glowAmber]);
        Bays(batch[walls], batch[glowAmber]);
        Props(batch[walls]);
        batch.Emit(SceneKit.Node("Hall", parent), "Mesh");

        Lights(parent);
        var turntable = Turntable(parent, walls, glowAmber);
        var onPlatform = new SceneObject[BusFactory.ModelCount];
        for (int b = 0; b < onPlatform.Length; b++)
        {
            var bus = onPlatform[b] = BusFactory.Showpiece(b, $"Bus{b + 1}", turntable.transform);
            bus.transform.localPosition = new Vector3(0, PlatformHeight, 0);
            if (b != 0) bus.Hide();
        }

        var bays = SceneKit.Node("Bays", parent);
        var parked = new SceneObject[BusFactory.ModelCount];
        for (int b = 0; b < parked.Length; b++)
        {
            var (pos, yaw) = Bay(b);
            var bus = parked[b] = BusFactory.Showpiece(b, $"Bay{b + 1}", bays.transform);
            bus.transform.SetPose(pos, MathUtil.Euler(0, yaw, 0));
        }
        return new GarageParts(onPlatform, parked);
    }

    /// <summary>Bay <paramref name="b"/>: where its bus stands and which way it faces (nose towards the platform).</summary>
    public static (Vector3 position, float yawDeg) Bay(int b)
    {
        float a = BayAngles[b] * MathUtil.Deg2Rad;
        var dir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
        // The bus's middle stands half a length beyond the bay's radius, its nose at the radius.
        var pos = dir * (BayRadius + BusFactory.Length / 2);
        return (pos, BayAngles[b] + 180f);
    }

    static void Hall(MeshKit floor, MeshKit walls, MeshKit lamps, MeshKit windows, MeshKit accent)
    {
        float w = HallHalfWidth, back = HallBack, front = HallFront, h = HallHeight;
        floor.Flat(0, (back + front) / 2, 0, 2 * w, front - back, 0, Color.white, 1f / 8f);

        // Back wall and the two side walls, with a darker skirting and a band of high windows.
        walls.Box(new Vector3(0, h / 2, back - 0.5f), new Vector3(2 * w + 2, h, 1), Wall);
        walls.Box(new Vector3(0, 1.2f, back + 0.05f), new Vector3(2 * w, 2.4f, 0.2f), WallLow);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (w + 0.5f);
            walls.Box(new Vector3(x, h / 2, (back + front) / 2), new Vector3(1, h, front - back), Wall);
            walls.Box(new Vector3(x - side * 0.55f, 1.2f, (back + front) / 2), new Vector3(0.2f, 2.4f, front - back), WallLow);
            for (float z = back + 6; z < front - 3; z += 9)
                windows.Box(new Vector3(x - side * 0.52f, 8.6f, z), new Vector3(0.1f, 4.2f, 6.4f), Color.white);
        }
        for (float x = -w + 7; x < w - 3; x += 10)
            if (MathF.Abs(x) > SignHalfWidth + 3f) windows.Box(new Vector3(x, 8.6f, back + 0.02f), new Vector3(7f, 4.2f, 0.1f), Color.white);
        Sign(walls, accent, back);

        // Pillars along the walls, and the roof with its girders and light strips.
        for (float x = -w + 2; x <= w - 2 + 0.01f; x += 10)
            walls.Box(new Vector3(x, h / 2, back + 0.7f), new Vector3(1.1f, h, 1.1f), Steel);
        foreach (float side in new[] { -1f, 1f })
            for (float z = back + 1.5f; z < front; z += 9)
                walls.Box(new Vector3(side * (w - 0.6f), h / 2, z), new Vector3(1.1f, h, 1.1f), Steel);
        walls.Box(new Vector3(0, h + 0.25f, (back + front) / 2), new Vector3(2 * w + 2, 0.5f, front - back), WallLow, top: false, bottom: true);
        for (float z = back + 4; z < front; z += 8)
        {
            walls.Box(new Vector3(0, h - 0.5f, z), new Vector3(2 * w, 0.6f, 0.4f), DarkSteel, bottom: true);
            lamps.Box(new Vector3(0, h - 0.85f, z), new Vector3(2 * w - 8, 0.08f, 0.25f), Color.white, top: false, bottom: true);
        }

        // A gold band along the back wall under the windows: the house colour of the depot.
        accent.Box(new Vector3(0, 5.4f, back + 0.06f), new Vector3(2 * w, 0.35f, 0.1f), Color.white);
    }

    // The depot's name in lit blocks across the back wall, five by seven blocks a letter.
    static readonly string[] SignLetters = ["COACHLINE"];
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
    };
    const float SignBlock = 0.55f, SignBottom = 6.6f;
    static readonly float SignHalfWidth = (SignLetters[0].Length * 6 - 1) * SignBlock / 2;

    static void Sign(MeshKit backing, MeshKit lit, float back)
    {
        string word = SignLetters[0];
        float height = 7 * SignBlock;
        backing.Box(new Vector3(0, SignBottom + height / 2, back + 0.1f), new Vector3(2 * SignHalfWidth + 2.4f, height + 1.6f, 0.2f), DarkSteel);
        for (int l = 0; l < word.Length; l++)
        {
            var g = Glyphs[word[l]];
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    if (g[row][col] != '#') continue;
                    // The camera looks down the hall towards -Z, so the word runs from +X to -X to read left to right.
                    float x = SignHalfWidth - (l * 6 + col + 0.5f) * SignBlock;
                    float y = SignBottom + (6 - row + 0.5f) * SignBlock;
                    lit.Box(new Vector3(x, y, back + 0.3f), new Vector3(SignBlock * 0.86f, SignBlock * 0.86f, 0.2f), Color.white);
                }
        }
    }

    static void Bays(MeshKit paint, MeshKit accent)
    {
        for (int b = 0; b < BayAngles.Length; b++)
        {
            var (pos, yaw) = Bay(b);
            // A painted outline a little larger than the bus, and a glowing stop bar at its nose.
            float len = BusFactory.Length + 2.2f, wid = BusFactory.Width + 1.8f;
            var q = MathUtil.Euler(0, yaw, 0);
            Vector3 L(float x, float z) => pos + Vector3.Transform(new Vector3(x, 0, z), q);
            foreach (float sx in new[] { -1f, 1f })
            {
                var c = L(sx * wid / 2, 0);
                paint.Flat(c.X, c.Z, 0.02f, 0.18f, len, yaw, Line);
            }
            var rear = L(0, -len / 2);
            paint.Flat(rear.X, rear.Z, 0.02f, wid, 0.18f, yaw, Line);
            var nose = L(0, len / 2 - 0.3f);
            accent.Box(nose + new Vector3(0, 0.08f, 0), new Vector3(wid - 0.4f, 0.16f, 0.25f), Color.white, 0, yaw);
            // Hatched floor between the nose and the platform, so the bays read as bays from the camera.
            for (int i = 0; i < 3; i++)
            {
                var m = L(0, len / 2 + 0.9f + i * 0.9f);
                paint.Flat(m.X, m.Z, 0.02f, wid * 0.8f, 0.3f, yaw, Paint);
            }
        }
    }

    static void Props(MeshKit kit)
    {
        // Tyre stacks, tool cabinets and cones along the back wall, between the bays.
        var tyre = MeshFactory.Cylinder(0.55f, 0.32f, 16);
        foreach (var (x, z, n) in new[] { (-33f, -27f, 4), (-31.6f, -26.6f, 3), (30f, -27.5f, 5), (32.5f, -25f, 2), (-36f, 8f, 3) })
            for (int i = 0; i < n; i++)
                kit.Add(tyre, MeshFactory.At(new Vector3(x, 0.16f + i * 0.33f, z)), Rubber);
        foreach (var (x, z, yaw) in new[] { (-20f, -30.8f, 0f), (-17.8f, -30.8f, 0f), (20f, -30.8f, 0f), (38.6f, -6f, 90f), (38.6f, -3.8f, 90f) })
        {
            kit.Box(new Vector3(x, 0.9f, z), new Vector3(2f, 1.8f, 0.7f), Cabinet, 0, yaw);
            kit.Box(new Vector3(x, 1.83f, z), new Vector3(2.05f, 0.06f, 0.75f), Steel, 0, yaw);
        }
        var cone = MeshFactory.Cylinder(0.22f, 0.7f, 10);
        foreach (var (x, z) in new[] { (-31f, -12f), (-29.8f, -13.2f), (30f, -14f), (34f, 2f), (35f, 3.4f) })
        {
            kit.Box(new Vector3(x, 0.03f, z), new Vector3(0.6f, 0.06f, 0.6f), Cone);
            kit.Add(cone, MeshFactory.At(new Vector3(x, 0.41f, z)), Cone);
        }
    }

    static void Lights(SceneObject parent)
    {
        SceneKit.Sun(parent, new Vector3(62, 25, 0), new Color(1f, 0.96f, 0.9f), 0.45f, new Color(0.36f, 0.37f, 0.41f));
        SceneLighting.fog = false;
        var lights = SceneKit.Node("Lamps", parent);
        void Lamp(string name, Vector3 at, Color c, float range, float intensity)
        {
            var l = SceneKit.Node(name, lights, at).Add<Light>();
            l.type = LightType.Point;
            l.color = c;
            l.range = range;
            l.intensity = intensity;
        }
        // Warm lamps over the platform, cooler ones over the fleet.
        Lamp("PlatformFront", new Vector3(0, 9f, 10f), new Color(1f, 0.93f, 0.8f), 24f, 1.1f);
        Lamp("PlatformLeft", new Vector3(-10f, 8f, -2f), new Color(1f, 0.9f, 0.75f), 20f, 0.8f);
        Lamp("PlatformRight", new Vector3(10f, 8f, -2f), new Color(1f, 0.9f, 0.75f), 20f, 0.8f);
        for (int b = 0; b < BayAngles.Length; b++)
        {
            var (pos, _) = Bay(b);
            Lamp($"Bay{b + 1}", pos + new Vector3(0, 9f, 0), new Color(0.85f, 0.9f, 1f), 20f, 0.9f);
        }
    }

    /// <summary>The turning platform: a steel disc with a glowing rim; the buses stand on its child "Platform".</summary>
    static SceneObject Turntable(SceneObject parent, Material steel, Material rim)
    {
        var root = SceneKit.Node("Turntable", parent);
        var kit = new MeshKit();
        kit.Add(MeshFactory.Cylinder(PlatformRadius + 0.6f, 0.1f, 48), MeshFactory.At(new Vector3(0, 0.05f, 0)), DarkSteel);
        var rimKit = new MeshKit();
        rimKit.Add(MeshFactory.Cylinder(PlatformRadius + 0.25f, 0.06f, 48), MeshFactory.At(new Vector3(0, 0.12f, 0)), Color.white);
        SceneKit.Visual(root, "Base", kit.Build("turntable base"), steel, isStatic: true);
        SceneKit.Visual(root, "Rim", rimKit.Build("turntable rim"), rim, isStatic: true);

        var platform = SceneKit.Node("Platform", root);
        var top = new MeshKit();
        top.Add(MeshFactory.Cylinder(PlatformRadius, PlatformHeight, 48), MeshFactory.At(new Vector3(0, PlatformHeight / 2, 0)), DiscSteel);
        // Radial grooves, so the turning shows.
        for (int i = 0; i < 12; i++)
            top.Box(new Vector3(0, PlatformHeight + 0.005f, 0) + Vector3.Transform(new Vector3(0, 0, PlatformRadius * 0.55f), MathUtil.Euler(0, i * 30f, 0)),
                new Vector3(0.08f, 0.01f, PlatformRadius * 0.8f), Steel, 0, i * 30f);
        SceneKit.Visual(platform, "Disc", top.Build("turntable disc"), steel);
        var spin = new AnimationClip("turn") { wrapMode = WrapMode.Loop };
        spin.Add("", AnimatedProperty.RotationY, Curve.Linear(0, 0, 360f / TurnSpeed, 360f));
        platform.Add<Animation>().AddClip(spin);
        return platform;
    }
}
