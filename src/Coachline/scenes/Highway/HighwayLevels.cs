using System.Numerics;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Highway.HighwayPlan;

namespace Coachline.Scenes.Highway;

/// <summary>
/// One highway job: the bus starts in the slow lane at <see cref="StartS"/> on the carriageway
/// <see cref="Dir"/> (+1 the outer one, −1 the inner one), picks up at lay-by <see cref="StopAt"/> and
/// drops off at lay-by <see cref="DropAt"/> further on, both on the same carriageway. A leg that passes
/// the toll plaza moves into the booth lane before it and back after it.
/// </summary>
public sealed record HighwayLevel(int Index, float StartS, int Dir, string StopAt, string DropAt, int Passengers)
{
    public int Number => Index + 1;
    public LayBy Stop => LayByNamed(StopAt);
    public LayBy DropLayBy => LayByNamed(DropAt);

    public Pose Start => Line.PoseAt(StartS, SlowLane, Dir);
    /// <summary>Centre of the stop's bay, facing the direction of travel.</summary>
    public Pose Bay => HighwayPlan.Bay(Stop);
    /// <summary>Centre of the drop-off zone: the drop lay-by's bay.</summary>
    public Pose Drop => HighwayPlan.Bay(DropLayBy);

    public float ToStopTravel => Line.Travel(StartS, Stop.S, Dir);
    public float ToDropTravel => Line.Travel(Stop.S, DropLayBy.S, Dir);
    /// <summary>Whether a leg passes the toll plaza.</summary>
    public bool TollToStop => PassesToll(StartS, ToStopTravel);
    public bool TollToDrop => PassesToll(Stop.S, ToDropTravel);
    bool PassesToll(float from, float travel) => Line.Travel(from, TollS, Dir) < travel;

    /// <summary>Waypoints from the start to the bay centre, ending in the bay.</summary>
    public IReadOnlyList<Vector3> ToStop => HighwayLevels.Route(this, StartS, ToStopTravel, fromBay: false);
    /// <summary>Waypoints from the bay back onto the highway and on to the drop-off zone's centre.</summary>
    public IReadOnlyList<Vector3> ToDrop => HighwayLevels.Route(this, Stop.S, ToDropTravel, fromBay: true);

    /// <summary>The job as the shared scene content takes it: the passengers who get off stand on the lay-by's platform.</summary>
    public DrivingJob Job => new(Start, Bay, Drop, ToStop, ToDrop, Passengers, Coins)
    {
        DropKerb = CityLevels.BayDepth / 2,
        DropPavement = CityGrid.KerbHeight,
    };

    /// <summary>Where the coin pickups float: along both legs in the slow lane, away from the stops, the lane changes and the plaza.</summary>
    public IReadOnlyList<Vector3> Coins => HighwayLevels.CoinsAlong(this).ToList();
}

/// <summary>The five highway jobs and the way their routes follow the carriageways.</summary>
public static class HighwayLevels
{
    public static readonly IReadOnlyList<HighwayLevel> All =
    [
        new(0, 20f, 1, "Mill Bend", "Hollow Farm", 3),
        new(1, 2050f, 1, "Church Way", "Station Road", 4),
        new(2, 3200f, -1, "Beacon Hill", "Orchard Gate", 2),
        new(3, 1180f, -1, "Upper Green", "Brook End", 5),
        new(4, 3700f, 1, "Ashford Lane", "Mill Bend", 4),
    ];

    public static int Count => All.Count;

    /// <summary>Metres over which the bus steers from the slow lane into a bay, and back out.</summary>
    public const float BayApproach = LayByIn, BayLeave = LayByOut;
    const float Step = 8f;

    /// <summary>
    /// The lateral plan of one leg, as (travel distance, offset) points with smooth changes between them:
    /// out of the bay, into the booth lane and back for the plaza, into the next bay.
    /// </summary>
    static List<(float d, float off)> Plan(HighwayLevel lv, float from, float travel, bool fromBay)
    {
        var plan = new List<(float d, float off)>();
        if (fromBay) { plan.Add((0, BayCentre)); plan.Add((BayLeave, SlowLane)); }
        else plan.Add((0, SlowLane));
        float toll = Line.Travel(from, TollS, lv.Dir);
        if (toll < travel)
        {
            plan.Add((toll - TollMergeFrom, SlowLane));
            plan.Add((toll - TollMergeTo, FastLane));
            plan.Add((toll + TollLeaveFrom, FastLane));
            plan.Add((toll + TollLeaveTo, SlowLane));
        }
        plan.Add((travel - BayApproach, SlowLane));
        plan.Add((travel - LayByFlat, BayCentre));
        plan.Add((travel, BayCentre));
        for (int i = 1; i < plan.Count; i++)
            if (plan[i].d < plan[i - 1].d)
                throw new InvalidOperationException($"highway level {lv.Number}: the lane changes of a leg overlap at {plan[i].d:0} m");
        return plan;
    }

    static float OffsetAt(List<(float d, float off)> plan, float d)
    {
        if (d <= plan[0].d) return plan[0].off;
        for (int i = 1; i < plan.Count; i++)
            if (d <= plan[i].d)
            {
                var (d0, o0) = plan[i - 1];
                var (d1, o1) = plan[i];
                return d1 - d0 < 1e-3f ? o1 : o0 + (o1 - o0) * Smooth((d - d0) / (d1 - d0));
            }
        return plan[^1].off;
    }

    internal static List<Vector3> Route(HighwayLevel lv, float from, float travel, bool fromBay)
    {
        var plan = Plan(lv, from, travel, fromBay);
        var pts = new List<Vector3>();
        int n = Math.Max(2, (int)MathF.Ceiling(travel / Step));
        for (int i = 0; i <= n; i++)
        {
            float d = travel * i / n;
            pts.Add(Line.PoseAt(from + lv.Dir * d, OffsetAt(plan, d), lv.Dir).Position);
        }
        return pts;
    }

    /// <summary>Coins every 45 m or so where the leg keeps to the slow lane, clear of its ends and of the plaza.</summary>
    internal static IEnumerable<Vector3> CoinsAlong(HighwayLevel lv)
    {
        foreach (var (from, travel, fromBay) in new[] { (lv.StartS, lv.ToStopTravel, false), (lv.Stop.S, lv.ToDropTravel, true) })
        {
            var plan = Plan(lv, from, travel, fromBay);
            for (float d = (fromBay ? BayLeave : 0) + 40f; d < travel - BayApproach - 20f; d += 45f)
            {
                float s = from + lv.Dir * d;
                if (Near(s, TollS, TollMergeFrom + 10f)) continue;
                if (MathF.Abs(OffsetAt(plan, d) - SlowLane) > 0.05f) continue;
                yield return Line.PoseAt(s, SlowLane, lv.Dir).Position + new Vector3(0, 1.3f, 0);
            }
        }
    }

    public static float Length(IReadOnlyList<Vector3> pts) => CityLevels.Length(pts);
}
