using System.Numerics;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Night;

/// <summary>
/// The six night jobs, on the city's streets. They pick up at the city's own stops (the shelters stand
/// where the city's jobs stop) and set down at its drop-off points, so the city's pavements are clear
/// there as they are by day; two of them go on along the east spur to the harbour, cross on the ferry and
/// set down on the far bank. None goes through the toll plaza.
/// </summary>
public static class NightLevels
{
    public static readonly IReadOnlyList<CityLevel> All =
    [
        // Up the main street from the south, picking up where the city's first job does.
        new(0, [(3, 0), (3, 1), (3, 2), (3, 3), (4, 3)], 0.3f, 1, 0.72f, 0.55f, 2),
        // Down the east outer street, then out along the spur to the ferry.
        new(1, [(6, 5), (6, 4), (6, 3), (7, 3), (8, 3), (9, 3)], 0.2f, 1, 0.5f, 0.7f, 3),
        new(2, [(5, 5), (4, 5), (3, 5), (3, 4), (2, 4)], 0.3f, 1, 0.5f, 0.5f, 4),
        new(3, [(0, 5), (1, 5), (1, 4), (1, 3), (2, 3)], 0.3f, 1, 0.5f, 0.55f, 3),
        // Right across the city along the avenue, out to the ferry and over the water.
        new(4, [(2, 2), (2, 3), (3, 3), (4, 3), (5, 3), (6, 3), (7, 3), (8, 3), (9, 3)], 0.3f, 1, 0.5f, 0.85f, 5),
        new(5, [(6, 5), (6, 6), (5, 6), (4, 6), (3, 6)], 0.3f, 2, 0.5f, 0.6f, 6),
    ];

    public static int Count => All.Count;

    /// <summary>The job goes over the water on the ferry.</summary>
    public static bool CrossesWater(CityLevel lv) => lv.Drop.Position.X > NightHarbour.FarQuay;

    /// <summary>The jobs as the scene lays them out: no coins over the water, on the ferry or its piers.</summary>
    public static IReadOnlyList<DrivingJob> Jobs => All.Select(lv =>
    {
        var job = lv.Job;
        return job with { Coins = job.Coins.Where(p => !NightHarbour.NearCrossing(p)).ToList() };
    }).ToList();
}
