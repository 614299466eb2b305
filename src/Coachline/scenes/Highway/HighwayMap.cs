using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// The highway's mini-map, as the city's: a plan of the carriageways, the service road and the
/// bridges' lanes high above the land, seen only by the map camera (straight down, orthographic, round),
/// the bus's marker turned with the bus, and each job's ways with their pins in the job's guides, so the
/// map shows the current one. The HUD's ring in the top-left corner is where the camera draws.
/// </summary>
public static class HighwayMap
{
    /// <summary>Half the height of ground the map shows, in metres: the highway is driven faster than the streets.</summary>
    public const float Reach = 180f;
    const float PlanAt = MiniMap.PlanAt;

    static readonly Color Road = new(0.56f, 0.6f, 0.64f), Reservation = new(0.36f, 0.4f, 0.42f);

    static HighwayLine Line => HighwayLine.Loop;

    public static void Build(DrivingUi ui, IReadOnlyList<DrivingJob> jobs, DrivingJobs content, SceneObject[] buses, SceneObject chosenBus)
    {
        // Larger marks than the city's, for the larger reach.
        var map = new MiniMap { Reach = Reach, Ground = new Color(0.1f, 0.14f, 0.12f), MarkerScale = 1.3f, PinRadius = 10f, WayWidth = 7f };
        var plan = new Batch("highway/minimap");
        var roads = plan[MiniMap.Flat("MapRoads", Color.white)];
        LineMeshes.Band(roads, Line, 0, Line.Length, -Edge, Edge, PlanAt, Road, 0, 10f);
        LineMeshes.Band(roads, Line, 0, Line.Length, -Reserve, Reserve, PlanAt + 0.1f, Reservation, 0, 10f);
        LineMeshes.Band(roads, Line, ServiceOut, ServiceBack, s => ServiceOffset(s) - ServiceHalfWidth, s => ServiceOffset(s) + ServiceHalfWidth, PlanAt, Road, 0, 5f);
        foreach (float s in Overpasses.At)
        {
            var c = Line.At(s, 0);
            roads.Flat(c.X, c.Z, PlanAt + 0.2f, Overpasses.DeckWidth, 2 * (Overpasses.Span + Overpasses.Ramp + 120f), Line.Heading(s) + 90, Reservation);
        }
        // Not merged with the scenery: cut into the renderer's ground cells, the plan's pieces would be
        // judged by the map camera's short reach, and only those under it drawn.
        plan.Emit(map.Root, "Plan", isStatic: false);
        map.Build(ui, jobs, content, buses, chosenBus);
    }
}
