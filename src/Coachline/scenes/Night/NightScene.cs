using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Night;

/// <summary>
/// The night driving scene (build index 4): the city's streets by night with their lamps and windows
/// lit, the harbour east of the city with its ferry, the five buses with the night's passenger service
/// and their headlights on, the six night jobs and the interface, every script field filled as a scene
/// file would.
///
/// Roots: <c>Environment</c> (moon, ground, streets, blocks, stops, outskirts, <c>Harbour</c>,
/// <c>Ferry</c> with its boat, boarding zone, barrier and camera, <c>NightLights</c>), <c>Traffic</c>,
/// <c>Gameplay</c> (the level controller), <c>Bus1</c>..<c>Bus5</c>, <c>StartPoints</c>,
/// <c>Level1</c>..<c>Level6</c> (as the city's, the drop-off trail inside <c>ArrowDrop</c>),
/// <c>DropChars</c>, <c>Canvas</c> (with the passengers-aboard panels under <c>ticks</c>) and <c>KovCanvas</c>.
/// </summary>
public static class NightScene
{
    public static void Build(Scene scene)
    {
        var levels = NightLevels.All;
        // The city's streets and stops as they are by day, so their meshes are the city's and shared with it.
        _ = Task.Run(() => (CityTraffic.Network, CityTraffic.Walks));
        var meshes = CityMeshes.Start(CityLevels.All);
        var env = SceneKit.Node("Environment", null);
        NightSky.Build(env);
        var looks = new Looks();
        var layout = new CityLayout(env, looks, openEastEnd: true);
        layout.KeepLevelsClear(CityLevels.All);
        layout.Build(meshes);
        CityScene.Stops(env, looks);
        var lamps = layout.Lamps.ToList();
        NightHarbour.Build(env, looks, NightSky.Water, lamps, layout.LampGlass);
        NightSky.Lights(env, lamps, layout.LampGlass);
        var traffic = SceneKit.Node("Traffic", null);
        var (trafficManager, trafficSpawner) = CityTraffic.Build(traffic, looks, levels);
        var lowEnd = traffic.Add<trafficLowEnd>();
        lowEnd.tsSpawner = trafficSpawner.sceneObject;
        lowEnd.manager = trafficManager.sceneObject;

        var controller = DrivingScene.Controller<GameplaynIGHT>();
        var gp = controller.Controller;
        var ferry = NightFerry.Build(env, gp);

        var jobs = NightLevels.Jobs;
        var ui = DrivingUi.Build(gp, jobs, NightUi.Options);
        var aboard = NightUi.AboardPanels(ui, gp, levels);
        var jobMenu = NightUi.JobMenu(ui, gp);
        NightUi.LightPickedJob(ui);
        NightUi.FerryBadges(ui, levels);
        var kovCanvas = DrivingScene.Overlay(ui, gp);

        var content = DrivingJobs.Build<CharacterMoveNight>(jobs, looks, ui.Pickups, mapRoad: false);
        var buses = DrivingScene.Buses<PlayerScriptNight>(ui, content, kovCanvas, CityLayout.Depot, (ps, parts) =>
        {
            ps.musicplay = controller.Music;
            ps.cube = ferry.Cube;
            // No headlight panel by night: the dipped beam is simply on.
            NightSky.DippedBeam(parts.Lights);
        });

        trafficSpawner.covers = [ui.LoadingPanellevel, ui.LoadingPanel];
        DrivingScene.Wire(controller, ui, content, buses, kovCanvas);
        gp.ticks = aboard;
        gp.Boatani = ferry.Boatani;
        gp.camani = ferry.Camani;
        NightUi.Keys(controller.Object, gp, ui, jobMenu);
        DrivingScene.Finish(controller.Object, ui, kovCanvas);
    }
}
