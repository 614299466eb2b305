using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway driving scene's world (the loop in the rain, its lay-bys, toll plaza and service area),
/// and "highway-world": the same world with one free bus, to drive round and look at.
/// </summary>
public static class HighwayScene
{
    public const string WorldName = "highway-world";

    public static void Register(SceneRegistry r) => r.AddExtra(WorldName, BuildWorldOnly);

    /// <summary>What the world made: its builder (booths, station), the rain object and the wet asphalt.</summary>
    public sealed record World(HighwayWorld Layout, Looks Looks, SceneObject Environment, SceneObject Rain);

    public static World BuildWorld()
    {
        var env = SceneKit.Node("Environment", null);
        Sky(env);
        var looks = new Looks();
        var glass = new Material("ShelterGlass", new Color(0.75f, 0.88f, 0.95f, 0.35f)) { transparent = true, drawOrder = 3000 };
        var layout = new HighwayWorld(env, looks);
        layout.Build(glass);
        var rain = RainKit.Build(env, looks.Asphalt, looks.Paving);
        KeepWhole(env, looks.Asphalt, looks.Paving);
        // The rain's own look: a heavy grey haze, a little lighter than the city's storm.
        var weather = rain.Get<RainWeather>()!;
        weather.wetFog = new Color(0.56f, 0.59f, 0.63f);
        weather.wetFogDensity = 0.0105f;
        return new World(layout, looks, env, rain);
    }

    /// <summary>
    /// The rain darkens the asphalt and the paving by their materials' colour, which the renderer bakes
    /// into merged scenery: those meshes are kept whole (not let go once on the GPU), so their batches
    /// can follow the colour.
    /// </summary>
    static void KeepWhole(SceneObject env, params Material[] wet)
    {
        foreach (var r in env.GetAllInChildren<MeshDrawer>(includeInactive: true))
            if (r.mesh != null && Array.IndexOf(wet, r.material) >= 0) r.mesh.releasable = false;
    }

    /// <summary>A grey day: an overcast sky, a weak sun high behind the clouds, a light haze even before the rain.</summary>
    static void Sky(SceneObject env)
    {
        SceneKit.Sun(env, new Vector3(55, 40, 0), new Color(0.92f, 0.93f, 0.95f), 0.85f, new Color(0.6f, 0.63f, 0.68f));
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.66f, 0.69f, 0.73f);
        SceneLighting.fogDensity = 0.0055f;
        SceneLighting.windowsLit = 0;
        var sky = new Material("Sky", Color.white, "Skybox");
        sky.SetColor("_SkyColor", new Color(0.58f, 0.62f, 0.68f));
        sky.SetFloat("_Exposure", 1f);
        SceneLighting.sky = sky;
    }

    /// <summary>Where the traffic never puts a car: the jobs' start points, stops and drop-offs.</summary>
    public static IEnumerable<Vector3> KeepClear =>
        HighwayLevels.All.SelectMany(lv => new[] { lv.Start.Position, lv.Bay.Position, lv.Drop.Position });

    static void BuildWorldOnly(Scene s)
    {
        var world = BuildWorld();
        world.Rain.active = true;
        var lv = HighwayLevels.All[0];
        var start = lv.Start;
        if (float.TryParse(Environment.GetEnvironmentVariable("HW_S"), System.Globalization.CultureInfo.InvariantCulture, out var sAt))
            start = HighwayWorld.Line.PoseAt(sAt, float.TryParse(Environment.GetEnvironmentVariable("HW_OFF"), System.Globalization.CultureInfo.InvariantCulture, out var o) ? o : HighwayPlan.SlowLane, Environment.GetEnvironmentVariable("HW_DIR") == "-1" ? -1 : 1);
        HighwayTraffic.Build(SceneKit.Node("Traffic", null), KeepClear, []);
        var bus = BusFactory.Create(0, "Bus");
        bus.Root.transform.SetPose(start.Position, MathUtil.Euler(0, start.Heading, 0));
        bus.AddBodySwitch();
        var overlay = DrivingOverlay.Create();
        bus.Controller.overlay = overlay.Get<DrivingOverlay>();
        var hud = new SceneObject("Hud");
        hud.Add<Canvas>().order = 4;
        var picker = hud.Add<ScreenPicker>();
        UiFactory.Button(hud, "Menu", "MENU", Anchor.TopLeft, new Vector2(16, 16), new Vector2(140, 56), UiFactory.Blue, 24)
            .Bind(picker, nameof(ScreenPicker.Home));
        var sw = hud.Add<RainSwitch>();
        sw.rain = world.Rain;
        var b = UiFactory.Button(hud, "RainSwitch", "RAIN  [R]", Anchor.TopRight, new Vector2(-16, 16), new Vector2(220, 56), UiFactory.Blue, 22)
            .Bind(sw, nameof(RainSwitch.Toggle));
        sw.label = b.sceneObject.transform.Find("Text")!.sceneObject.Get<Text>()!;
    }
}
