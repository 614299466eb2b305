using System.Numerics;
using Coachline.Scenes.City;

namespace Coachline.Scenes.Shared;

/// <summary>
/// One job of a driving mode, as its scene content needs it: where the bus starts, the bay of the stop,
/// the drop-off, the two legs of the route (each a polyline along the lane), how many passengers wait
/// and where the coins float.
/// </summary>
public sealed record DrivingJob(Pose Start, Pose Bay, Pose Drop, IReadOnlyList<Vector3> ToStop, IReadOnlyList<Vector3> ToDrop,
    int Passengers, IReadOnlyList<Vector3> Coins)
{
    /// <summary>How far right of the drop-off's centre the kerb runs; the passengers who get off stand beyond it.</summary>
    public float DropKerb { get; init; } = CityGrid.RoadHalf - CityLevels.DropOffset;
    /// <summary>Height of the pavement the passengers who get off stand on.</summary>
    public float DropPavement { get; init; } = CityGrid.KerbHeight;

    /// <summary>Metres from the start to the stop and on to the drop-off.</summary>
    public float Length => PathLength(ToStop) + PathLength(ToDrop);

    public static float PathLength(IReadOnlyList<Vector3> pts)
    {
        float l = 0;
        for (int i = 1; i < pts.Count; i++) l += Vector3.Distance(pts[i - 1], pts[i]);
        return l;
    }
}
