using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.City;

/// <summary>
/// The city driving scene (build index 3): the city by day, the five buses with their passenger
/// service, the fifteen jobs and the interface, every script field filled as a scene file would.
/// What every driving mode has comes from <see cref="DrivingScene"/>; the city adds its layout, its
/// traffic and road world, the fuel, the headlights, the mini-map and the fade to dusk.
///
/// Roots: <c>Environment</c> (sun, ground, streets, blocks, stops, outskirts, reserved sites),
/// <c>Traffic</c> (the manager with its cars and walkers, the spawner, the lights), <c>Gameplay</c> (the level controller), <c>Bus1</c>..<c>Bus5</c>,
/// <c>StartPoints</c>, <c>Level1</c>..<c>Level15</c> (each: <c>Stop</c> with <c>P1</c>, <c>P2</c>, <c>Park</c> and the
/// walkers, <c>ArrowPick</c>, <c>ArrowDrop</c>, <c>MapRoad</c>, <c>DropOff/Zone</c>, <c>Coins</c>),
/// <c>DropChars</c> (the drop-off characters and their reset), <c>Canvas</c> and <c>KovCanvas</c>.
/// </summary>
public static class CityScene
{
    public static readonly DrivingUiOptions Interface = new() { Fuel = true, Headlights = true, Map = true };

    public static void Build(Scene scene)
    {
        var levels = CityLevels.All;
        // What is only data is made on worker threads meanwhile: the traffic's lanes and pavements, and
        // the static meshes, which the layout below then finds made.
        _ = Task.Run(() => (CityTraffic.Network, CityTraffic.Walks));
        var meshes = CityMeshes.Start(levels);
        var env = SceneKit.Node("Environment", null);
        Sky(env);
        var looks = new Looks();
        var layout = new CityLayout(env, looks);
        layout.KeepLevelsClear(levels);
        layout.Build(meshes);
        Stops(env, looks);
        var traffic = SceneKit.Node("Traffic", null);
        var (trafficManager, trafficSpawner) = CityTraffic.Build(traffic, looks, levels);
        var lowEnd = traffic.Add<trafficLowEnd>();
        lowEnd.tsSpawner = trafficSpawner.sceneObject;
        lowEnd.manager = trafficManager.sceneObject;

        // The level controller, its click and the level music.
        var controller = DrivingScene.Controller<Gameplay>();
        var gp = controller.Controller;

        var jobs = levels.Select(l => l.Job).ToList();
        var ui = DrivingUi.Build(gp, jobs, Interface);
        var unlockMode = UiFactory.Message(ui.Canvas, "UnlockMode", "Off-road mode unlocked!", Anchor.Top, new Vector2(0, 300), new Vector2(520, 60), UiFactory.Go);
        var kovCanvas = DrivingScene.Overlay(ui, gp);

        var content = DrivingJobs.Build<CharacterMove>(jobs, looks, ui.Pickups, mapRoad: true);
        var buses = DrivingScene.Buses<PlayerScript>(ui, content, kovCanvas, CityLayout.Depot, (ps, _) =>
        {
            ps.MapRoad = content.MapRoad;
            ps.Map = ui.Map!;
            ps.musicplayOld = controller.Music;
        });

        CityRoadWorld.Build(env, looks, layout, gp, buses.Buses, kovCanvas, ui.FuelBtn!);

        trafficSpawner.covers = [ui.LoadingPanellevel, ui.LoadingPanel];
        CityMap.Build(ui, jobs, content, buses.Buses, buses.Buses[buses.ChosenNumber - 1]);
        DrivingScene.Wire(controller, ui, content, buses, kovCanvas);
        gp.Map = ui.Map!;
        gp.lightPanal = ui.LightPanal!;
        gp.Lightbtn = ui.Lightbtn!;
        gp.Buslight = buses.Lights;
        gp.Lights = ui.Lights;
        gp.UnlockMode = unlockMode;
        gp.Fuelpanel = ui.Fuelpanel!;
        gp.FuelBtn = ui.FuelBtn!;
        CityKeys.Add(controller.Object, gp, ui);
        DrivingScene.Finish(controller.Object, ui, kovCanvas);
    }

    /// <summary>The shelters, signs and bay paint of the fifteen stops, joined with the static city.</summary>
    public static void Stops(SceneObject env, Looks looks)
    {
        var glass = new Material("ShelterGlass", new Color(0.75f, 0.88f, 0.95f, 0.35f)) { transparent = true, drawOrder = 3000 };
        var stops = SceneKit.Node("Stops", env);
        var stopBatch = new Batch("city/stops");
        foreach (var lv in CityLevels.All) StopFactory.Fixed(stopBatch, looks, lv.Bay, glass);
        stopBatch.Emit(stops, "Mesh");
    }

    /// <summary>Sun, ambient light, a light haze and the sky.</summary>
    static void Sky(SceneObject env)
    {
        // The sun's colour is more than decoration: CityRoadWorld copies it into the sky
        // controller as its starting values.
        SceneKit.Sun(env, new Vector3(48, 35, 0), new Color(1f, 0.95f, 0.86f), 1.05f, new Color(0.52f, 0.56f, 0.64f));
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.74f, 0.8f, 0.88f);
        SceneLighting.fogDensity = 0.0032f;
        SceneLighting.windowsLit = 0; // by day; DuskLights lights them as the sky darkens
        var sky = new Material("Sky", Color.white, "Skybox");
        sky.SetColor("_SkyColor", new Color(0.36f, 0.58f, 0.9f));
        sky.SetFloat("_Exposure", 1f);
        SceneLighting.sky = sky;
    }
}
