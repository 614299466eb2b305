using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway driving scene (build index 5): the loop in the rain with its lay-bys, toll plaza and
/// service area, the traffic, the five buses with the highway's passenger service, the five jobs and
/// the interface, every script field filled as a scene file would. What every driving mode has comes
/// from <see cref="DrivingScene"/>; the highway adds its world, traffic, rain, fuel, tolls and mini-map.
///
/// Roots: <c>Environment</c> (sun, ground, road, lay-bys, the plaza, the service area, bridges, the
/// country round it, the rain), <c>Traffic</c>, <c>Gameplay</c>, <c>Bus1</c>..<c>Bus5</c>,
/// <c>StartPoints</c>, <c>Level1</c>..<c>Level5</c>, <c>DropChars</c>, <c>MiniMap</c>, <c>Canvas</c>,
/// <c>RoadCanvas</c> (the toll panel) and <c>KovCanvas</c>.
/// </summary>
public static class HighwayScene
{
    public static readonly DrivingUiOptions Interface = new()
    {
        Title = "HIGHWAY JOBS",
        Hint = "Pick a job: pull into the lay-by, open the door, take your passengers on down the highway.",
        LoadingLevelText = "Your passengers are waiting in the rain...",
        LoadingText = "Onto the highway...",
        Fuel = true,
        Headlights = false,
        Map = true,
    };

    /// <summary>Where the buses stand when the scene opens, and so where free driving begins: the service road by the fuel station.</summary>
    public static Pose Depot => HighwayWorld.Line.PoseAt(HighwayPlan.ServiceFrom + 12f, HighwayPlan.ServiceRoad, 1);

    public static void Register(SceneRegistry r)
    {
        r.AddExtra(HighwayPreview.Name, HighwayPreview.Build);
        HighwayDemo.Register(r);
    }

    /// <summary>What the world made: its builder (booths, station), the materials, its root and the rain object.</summary>
    public sealed record World(HighwayWorld Layout, Looks Looks, SceneObject Environment, SceneObject Rain);

    public static World BuildWorld()
    {
        _ = Task.Run(() => HighwayTraffic.Network);
        var env = SceneKit.Node("Environment", null);
        HighwayWeather.Sky(env);
        var looks = new Looks();
        var glass = new Material("ShelterGlass", new Color(0.75f, 0.88f, 0.95f, 0.35f)) { transparent = true, drawOrder = 3000 };
        var layout = new HighwayWorld(env, looks);
        layout.Build(glass);
        return new World(layout, looks, env, HighwayWeather.Rain(env, looks));
    }

    /// <summary>Where the traffic never puts a car: the jobs' start points, stops and drop-offs, and the depot.</summary>
    public static IEnumerable<Vector3> KeepClear =>
        HighwayLevels.All.SelectMany(lv => new[] { lv.Start.Position, lv.Bay.Position, lv.Drop.Position }).Append(Depot.Position);

    public static void Build(Scene scene)
    {
        var world = BuildWorld();

        var controller = DrivingScene.Controller<GameplayHigyway>();
        var gp = controller.Controller;
        var jobs = HighwayLevels.All.Select(l => l.Job).ToList();
        var ui = DrivingUi.Build(gp, jobs, Interface);
        var kovCanvas = DrivingScene.Overlay(ui, gp);

        var (_, spawner) = HighwayTraffic.Build(SceneKit.Node("Traffic", null), KeepClear, [ui.LoadingPanellevel, ui.LoadingPanel]);
        _ = spawner;

        var content = DrivingJobs.Build<CharacterMoveHiway>(jobs, world.Looks, ui.Pickups, mapRoad: true);
        var buses = DrivingScene.Buses<PlayerScriptHiway>(ui, content, kovCanvas, Depot, (ps, _) =>
        {
            ps.MapRoad = content.MapRoad;
            ps.Map = ui.Map!;
            ps.musicplayOld = controller.Music;
        });
        HighwayRoadWorld.Build(gp, buses.Buses, kovCanvas, ui.FuelBtn!);
        HighwayMap.Build(ui, jobs, content, buses.Buses, buses.Buses[buses.ChosenNumber - 1]);

        DrivingScene.Wire(controller, ui, content, buses, kovCanvas);
        gp.Map = ui.Map!;
        gp.rain = world.Rain;
        gp.Fuelpanel = ui.Fuelpanel!;
        gp.FuelBtn = ui.FuelBtn!;
        DrivingKeys.Add(controller.Object, gp, ui);
        DrivingScene.Finish(controller.Object, ui, kovCanvas);
    }
}
