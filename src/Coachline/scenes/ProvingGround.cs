using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes;

/// <summary>
/// The test track where the bus is tuned: a grass field with a road loop between kerbs, a straight
/// for speed runs, a kerb lane (one kerb across it, one at a slant so the wheels meet it one by one),
/// a 10-degree ramp up to a platform and down again, a few crates, one bus with its camera and the
/// driving overlay, a sun and a coin counter.
/// </summary>
public static class ProvingGround
{
    /// <summary>Where the bus starts: facing +Z down the straight.</summary>
    public static readonly Vector3 Spawn = Vector3.Zero;
    public const float KerbHeight = 0.15f;
    public const float RampAngle = 10f, RampHeight = 1.2f, RampWidth = 7f, PlatformLength = 16f;
    /// <summary>Lane with the kerbs: starts here heading +Z; a kerb across at <see cref="KerbZ"/>, a slanted one at <see cref="SlantKerbZ"/>.</summary>
    public static readonly Vector3 KerbLane = new(-30f, 0f, 0f);
    public const float KerbZ = 25f, SlantKerbZ = 55f;
    /// <summary>Lane with the ramp: starts here heading +Z; the slope begins at <see cref="RampZ"/>.</summary>
    public static readonly Vector3 RampLane = new(-60f, 0f, 0f);
    public const float RampZ = 25f;
    /// <summary>The road loop: a rectangle of centre lines between these corners.</summary>
    public const float LoopMinX = 20f, LoopMaxX = 100f, LoopMinZ = -20f, LoopMaxZ = 180f, RoadWidth = 9f;

    static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f), KerbStone = new(0.78f, 0.77f, 0.74f), Paint = new(0.95f, 0.95f, 0.9f),
        Concrete = new(0.62f, 0.6f, 0.56f), Crate = new(0.62f, 0.45f, 0.25f);

    public static void Build(Scene s)
    {
        _asphalt = AsphaltMaterial();
        Sun();
        Ground();
        Straight();
        Loop();
        KerbLaneContent();
        Ramp();
        Crates();

        var bus = BusFactory.Create(0, "Bus");
        bus.Root.transform.SetPose(Spawn, Quaternion.Identity);
        bus.AddBodySwitch();
        var overlay = DrivingOverlay.Create();
        bus.Controller.overlay = overlay.Get<DrivingOverlay>();
        var hud = Hud();
        WeatherSwitch(hud);
    }

    /// <summary>A rain object to try the weather on (the highway's rain), switched by a button or R.</summary>
    static void WeatherSwitch(SceneObject hud)
    {
        var rain = RainKit.Build(null, _asphalt!);
        var sw = hud.Add<RainSwitch>();
        sw.rain = rain;
        var b = UiFactory.Button(hud, "RainSwitch", "RAIN  [R]", Anchor.TopRight, new Vector2(-16, 16), new Vector2(200, 56), UiFactory.Blue, 22)
            .Bind(sw, nameof(RainSwitch.Toggle));
        sw.label = b.sceneObject.transform.Find("Text")!.sceneObject.Get<Text>()!;
    }

    static void Sun() => SceneKit.Sun(null, new Vector3(50f, -30f, 0f), new Color(1f, 0.96f, 0.88f), 1.1f, new Color(0.45f, 0.5f, 0.58f));

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static void Ground()
    {
        var go = new SceneObject("Ground");
        var grass = new Texture("grass", 64, 64).Fill((u, v) =>
        {
            int x = (int)(u * 64), y = (int)(v * 64);
            float n = 0.6f * Hash(x, y) + 0.4f * Hash(x / 4, y / 4);
            return new Color(0.22f + 0.1f * n, 0.42f + 0.16f * n, 0.16f + 0.06f * n);
        });
        var mr = go.Add<MeshDrawer>();
        mr.mesh = MeshFactory.Plane(600f, 600f, Color.white, uvPerMetre: 0.25f);
        mr.material = new Material("grass", Color.white) { texture = grass };
        mr.isStatic = true;
        var col = go.Add<BoxCollider>();
        col.size = new Vector3(600f, 1f, 600f);
        col.center = new Vector3(0, -0.5f, 0);
        // A wall round the field: the track has no way back, so a bus that drove off it would fall for ever.
        const float half = 300f, wall = 1f, height = 2f;
        var stone = new Color(0.55f, 0.54f, 0.5f);
        Solid("EdgeNorth", new Vector3(0, height / 2, half - wall / 2), new Vector3(2 * half, height, wall), stone);
        Solid("EdgeSouth", new Vector3(0, height / 2, -half + wall / 2), new Vector3(2 * half, height, wall), stone);
        Solid("EdgeEast", new Vector3(half - wall / 2, height / 2, 0), new Vector3(wall, height, 2 * half), stone);
        Solid("EdgeWest", new Vector3(-half + wall / 2, height / 2, 0), new Vector3(wall, height, 2 * half), stone);
    }

    static Material? _asphalt;
    static Material AsphaltMaterial()
    {
        var tex = new Texture("asphalt", 64, 64).Fill((u, v) =>
        {
            float n = Hash((int)(u * 64), (int)(v * 64) + 999);
            return new Color(0.9f + 0.1f * n, 0.9f + 0.1f * n, 0.9f + 0.1f * n);
        });
        return new Material("asphalt", Asphalt) { texture = tex };
    }

    /// <summary>A flat strip of road (no collider: the ground carries the bus) from a to b.</summary>
    static void Road(string name, Vector2 a, Vector2 b, float width, Material mat)
    {
        var d = b - a;
        float len = d.Length();
        var go = new SceneObject(name);
        go.transform.position = new Vector3((a.X + b.X) / 2, 0.02f, (a.Y + b.Y) / 2);
        go.transform.rotation = MathUtil.Euler(0, MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg, 0);
        var mr = go.Add<MeshDrawer>();
        mr.mesh = MeshFactory.Combine(
        [
            (MeshFactory.Plane(width, len, Color.white, 0.2f), Matrix4x4.Identity, null),
            (MeshFactory.Plane(0.15f, len, Paint), MeshFactory.At(new Vector3(-width / 2 + 0.3f, 0.005f, 0)), null),
            (MeshFactory.Plane(0.15f, len, Paint), MeshFactory.At(new Vector3(width / 2 - 0.3f, 0.005f, 0)), null),
        ], name);
        mr.material = mat;
        mr.isStatic = true;
    }

    /// <summary>A solid box: a kerb, a platform, a crate.</summary>
    static SceneObject Solid(string name, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null, string tag = "Untagged")
    {
        var go = new SceneObject(name) { tag = tag };
        go.transform.SetPose(centre, rotation ?? Quaternion.Identity);
        var mr = go.Add<MeshDrawer>();
        mr.mesh = MeshFactory.Box(size, color);
        mr.material = new Material(name, Color.white);
        mr.isStatic = true;
        go.Add<BoxCollider>().size = size;
        return go;
    }

    static void Straight()
    {
        var mat = _asphalt!;
        Road("Straight", new Vector2(0, -20), new Vector2(0, 260), 10f, mat);
        // Distance boards every 10 m along the straight, for judging runs by eye.
        for (int z = 10; z <= 250; z += 10)
        {
            var post = new SceneObject($"Board{z}");
            post.transform.position = new Vector3(-6.5f, 0, z);
            var mr = post.Add<MeshDrawer>();
            mr.mesh = MeshFactory.Combine(
            [
                (MeshFactory.Box(new Vector3(0.08f, 1.2f, 0.08f), Concrete), MeshFactory.At(new Vector3(0, 0.6f, 0)), null),
                (MeshFactory.Box(new Vector3(0.6f, 0.35f, 0.05f), z % 50 == 0 ? new Color(0.9f, 0.3f, 0.1f) : Paint), MeshFactory.At(new Vector3(0, 1.3f, 0)), null),
            ], "board");
            mr.material = new Material("board", Color.white);
            mr.isStatic = true;
        }
    }

    static void Loop()
    {
        var mat = _asphalt!;
        var c = new[] { new Vector2(LoopMinX, LoopMinZ), new Vector2(LoopMinX, LoopMaxZ), new Vector2(LoopMaxX, LoopMaxZ), new Vector2(LoopMaxX, LoopMinZ) };
        float hw = RoadWidth / 2;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i]; var b = c[(i + 1) % 4];
            var d = Vector2.Normalize(b - a);
            Road($"Loop{i}", a - d * hw, b + d * hw, RoadWidth, mat);
            // Kerbs on both edges of each side, stopping short of the corners so the loop can be left.
            var n = new Vector2(d.Y, -d.X);
            float len = Vector2.Distance(a, b) - 2 * (RoadWidth + 4f);
            if (len <= 0) continue;
            var mid = (a + b) / 2;
            var rot = MathUtil.Euler(0, MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg, 0);
            foreach (float side in new[] { -1f, 1f })
            {
                var p = mid + n * side * (hw + 0.15f);
                Solid($"Kerb{i}{(side < 0 ? "L" : "R")}", new Vector3(p.X, KerbHeight / 2, p.Y), new Vector3(0.3f, KerbHeight, len), KerbStone, rot);
            }
        }
    }

    static void KerbLaneContent()
    {
        var mat = _asphalt!;
        Road("KerbLane", new Vector2(KerbLane.X, KerbLane.Z - 10), new Vector2(KerbLane.X, KerbLane.Z + 90), 10f, mat);
        Solid("KerbAcross", new Vector3(KerbLane.X, KerbHeight / 2, KerbZ), new Vector3(10f, KerbHeight, 0.3f), KerbStone);
        Solid("KerbSlant", new Vector3(KerbLane.X, KerbHeight / 2, SlantKerbZ), new Vector3(12f, KerbHeight, 0.3f), KerbStone, MathUtil.Euler(0, 30f, 0));
        // A raised strip under the left wheels only: the bus drives along it leaning.
        Solid("KerbStrip", new Vector3(KerbLane.X - 1.0f, KerbHeight / 2, 75f), new Vector3(0.9f, KerbHeight, 12f), KerbStone);
    }

    static void Ramp()
    {
        float x = RampLane.X;
        var mat = _asphalt!;
        Road("RampLane", new Vector2(x, RampLane.Z - 10), new Vector2(x, RampLane.Z + 90), 10f, mat);
        float a = RampAngle * MathUtil.Deg2Rad;
        float run = RampHeight / MathF.Tan(a), slope = RampHeight / MathF.Sin(a);
        const float thick = 0.6f;
        float z0 = RampZ, z1 = RampZ + run + PlatformLength;

        // The slopes are boxes tilted by the ramp angle whose top faces meet the ground and the platform.
        var upRot = MathUtil.Euler(-RampAngle, 0, 0);
        var upMid = new Vector3(x, RampHeight / 2, z0 + run / 2) - Vector3.Transform(Vector3.UnitY, upRot) * (thick / 2);
        var up = Solid("RampUp", upMid, new Vector3(RampWidth, thick, slope), Concrete, upRot);
        up.Get<MeshDrawer>()!.mesh = Offset(MeshFactory.Wedge(new Vector3(RampWidth, RampHeight, run), Concrete), up.transform, new Vector3(x, 0, z0 + run / 2), Quaternion.Identity);

        Solid("Platform", new Vector3(x, RampHeight / 2, z0 + run + PlatformLength / 2), new Vector3(RampWidth, RampHeight, PlatformLength), Concrete);

        var downRot = MathUtil.Euler(RampAngle, 0, 0);
        var downMid = new Vector3(x, RampHeight / 2, z1 + run / 2) - Vector3.Transform(Vector3.UnitY, downRot) * (thick / 2);
        var down = Solid("RampDown", downMid, new Vector3(RampWidth, thick, slope), Concrete, downRot);
        down.Get<MeshDrawer>()!.mesh = Offset(MeshFactory.Wedge(new Vector3(RampWidth, RampHeight, run), Concrete), down.transform, new Vector3(x, 0, z1 + run / 2), MathUtil.Euler(0, 180f, 0));
    }

    /// <summary>A mesh placed in the world, re-expressed in an object's local space (the wedge drawn on a tilted collider).</summary>
    static Mesh Offset(Mesh m, Transform t, Vector3 worldPos, Quaternion worldRot)
    {
        var world = MeshFactory.At(worldPos, worldRot);
        Matrix4x4.Invert(t.localToWorld, out var inv);
        return MeshFactory.Combine([(m, world * inv, null)], m.name);
    }

    static void Crates()
    {
        Solid("Crate1", new Vector3(-12f, 0.5f, -12f), new Vector3(1f, 1f, 1f), Crate);
        Solid("Crate2", new Vector3(-12.4f, 1.4f, -11.8f), new Vector3(0.8f, 0.8f, 0.8f), Crate, MathUtil.Euler(0, 20f, 0));
        Solid("Crate3", new Vector3(-13.5f, 0.6f, -9f), new Vector3(1.2f, 1.2f, 1.2f), Crate, MathUtil.Euler(0, -12f, 0));
        Solid("Barrier", new Vector3(0f, 0.6f, 262f), new Vector3(10f, 1.2f, 0.6f), new Color(0.85f, 0.2f, 0.15f));
    }

    static SceneObject Hud()
    {
        var go = new SceneObject("Hud");
        go.Add<Canvas>().order = 4;
        var t = new SceneObject("Coins", go);
        t.Add<UiRect>().Set(Anchor.Top, new Vector2(0, 16), new Vector2(360, 48));
        var text = t.Add<Text>();
        text.fontSize = 32;
        text.bold = true;
        text.outline = new Color(0, 0, 0, 0.7f);
        var hud = go.Add<ProvingGroundHud>();
        hud.coins = text;
        // The way off the track, so it is never a dead end.
        var picker = go.Add<ScreenPicker>();
        UiFactory.Button(go, "Menu", "MENU", Anchor.TopLeft, new Vector2(16, 16), new Vector2(140, 56), UiFactory.Blue, 24)
            .Bind(picker, nameof(ScreenPicker.Home));
        return go;
    }
}

/// <summary>The proving ground's coin counter.</summary>
public sealed class ProvingGroundHud : Behaviour
{
    public Text? coins;
    int _shown = int.MinValue;

    public override void OnFrame()
    {
        if (coins == null) return;
        int c = Wallet.Balance;
        if (c == _shown) return;
        _shown = c;
        coins.text = $"Coins {c}";
    }
}
