using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>
/// The city's mini-map: the plan of its streets and spurs, on the shared <see cref="MiniMap"/> (the map
/// camera, the bus's marker, each level's ways and pins, the HUD's round frame).
/// </summary>
public static class CityMap
{
    /// <summary>Half the height of ground the map shows, in metres.</summary>
    public const float Reach = 120f;

    static readonly Color Street = new(0.56f, 0.6f, 0.64f);

    public static void Build(DrivingUi ui, IReadOnlyList<DrivingJob> jobs, DrivingJobs content, SceneObject[] buses, SceneObject chosenBus)
    {
        var map = new MiniMap { Reach = Reach };
        var plan = new Batch("city/minimap");
        var streets = plan[MiniMap.Flat("MapStreets", Color.white)];
        for (int i = 0; i < Lines; i++)
        {
            streets.Flat(Line(i), 0, MiniMap.PlanAt, 2 * RoadHalf, 2 * Edge, 0, Street);
            streets.Flat(0, Line(i), MiniMap.PlanAt, 2 * Edge, 2 * RoadHalf, 0, Street);
        }
        // The two spurs out of the grid: west to the toll plaza, east past the fuel station.
        streets.Flat(-Edge - 120, 0, MiniMap.PlanAt, 240, 2 * RoadHalf, 0, Street);
        streets.Flat(Edge + 150, 0, MiniMap.PlanAt, 300, 2 * RoadHalf, 0, Street);
        plan.Emit(map.Root, "Plan");
        map.Build(ui, jobs, content, buses, chosenBus);
    }
}
