using System.Numerics;
using Coachline.Scenes.City;

namespace Coachline.Scenes.Highway;

/// <summary>A lay-by off one carriageway: where along the line, and which way it is driven into (+1 with the line, −1 against it).</summary>
public readonly record struct LayBy(string Name, float S, int Dir);

/// <summary>
/// The highway's cross-section and where its features stand along the loop. Offsets are metres to the
/// right of the direction of travel, from the centre of the dual carriageway: the central barrier,
/// two lanes each way (the fast lane's centre on the toll booths' lane), a hard shoulder, the verge
/// with its crash barrier. Lay-bys widen the shoulder into a bay with a raised platform behind it.
/// </summary>
public static class HighwayPlan
{
    public static HighwayLine Line => HighwayLine.Loop;

    public const float Reserve = 1.2f;
    public const float LaneWidth = 3.6f;
    /// <summary>Centre of the fast lane (the toll booths' lane) and of the slow lane, where buses keep.</summary>
    public const float FastLane = Reserve + LaneWidth / 2, SlowLane = Reserve + LaneWidth * 1.5f;
    public const float ShoulderIn = Reserve + 2 * LaneWidth, Edge = ShoulderIn + 3.5f;
    public const float BarrierAt = 13.5f;
    public const float RoadY = 0.02f;

    /// <summary>A lay-by's bay: its centre line beyond the shoulder, its kerb, and the raised platform behind.</summary>
    public const float BayCentre = Edge + CityLevels.BayDepth / 2, BayKerb = Edge + CityLevels.BayDepth, PlatformDepth = 4.2f;
    /// <summary>
    /// How far before and after the bay's centre the lay-by tapers off and on the shoulder: as far as a
    /// bus takes to steer from the slow lane into the bay and back, so that it stays on the asphalt.
    /// </summary>
    public const float LayByIn = 90f, LayByOut = 70f, LayByFlat = 12f;

    /// <summary>The toll plaza across both carriageways.</summary>
    public const float TollS = 350f;
    /// <summary>Lane changes for the plaza: into the booth lane before it, back to the slow lane after.</summary>
    public const float TollMergeFrom = 160f, TollMergeTo = 60f, TollLeaveFrom = 20f, TollLeaveTo = 100f;
    /// <summary>The central barrier stops this far either side of the plaza, and the plaza's own paint and islands fit between.</summary>
    public const float TollGap = 40f;

    /// <summary>The service area with the fuel station, off the outer carriageway: a slip road out, a service road along, a slip road back.</summary>
    public const float ServiceOut = 2780f, ServiceFrom = 2850f, ServiceTo = 3010f, ServiceBack = 3080f, ServiceRoad = 26f, ServiceHalfWidth = 4f;
    /// <summary>The station stands beside the service road, its pumps and shop away from the highway.</summary>
    public const float StationS = 2930f, StationOffset = ServiceRoad + 10.5f;

    public static readonly LayBy[] LayBys =
    [
        new("Ashford Lane", 120f, 1),
        new("Mill Bend", 650f, 1),
        new("Hollow Farm", 1100f, 1),
        new("Church Way", 2350f, 1),
        new("Station Road", 3185f, 1),
        new("Beacon Hill", 2600f, -1),
        new("Orchard Gate", 2100f, -1),
        new("Upper Green", 900f, -1),
        new("Brook End", 130f, -1),
    ];

    public static LayBy LayByNamed(string name) => LayBys.First(l => l.Name == name);

    /// <summary>The bay's centre, facing the way it is driven into.</summary>
    public static Pose Bay(LayBy l) => Line.PoseAt(l.S, BayCentre, l.Dir);

    /// <summary>Offset of the lay-by's outer edge at <paramref name="s"/> (the shoulder's edge where there is none).</summary>
    public static float LayByEdge(LayBy l, float s)
    {
        float d = (s - l.S) * l.Dir; // metres past the bay's centre, in its direction of travel
        if (d < -LayByIn || d > LayByOut) return Edge;
        if (MathF.Abs(d) <= LayByFlat) return BayKerb;
        float t = d < 0 ? (d + LayByIn) / (LayByIn - LayByFlat) : (LayByOut - d) / (LayByOut - LayByFlat);
        return Edge + (BayKerb - Edge) * Smooth(t);
    }

    /// <summary>The stretch of the line (lesser s first) a lay-by takes from its first taper to its last, widened by <paramref name="margin"/>.</summary>
    public static (float a, float b) LayBySpan(LayBy l, float margin) =>
        l.Dir > 0 ? (l.S - LayByIn - margin, l.S + LayByOut + margin) : (l.S - LayByOut - margin, l.S + LayByIn + margin);

    /// <summary>Whether a stretch (along the line, on one side) is taken by a lay-by, the plaza or the service area, with a margin.</summary>
    public static bool Busy(float s, int side, float margin)
    {
        foreach (var l in LayBys)
            if (l.Dir == side && Near(s, l.S, MathF.Max(LayByIn, LayByOut) + margin)) return true;
        if (Near(s, TollS, TollGap + margin)) return true;
        if (side > 0 && InRange(s, ServiceOut - margin, ServiceBack + margin)) return true;
        return false;
    }

    public static bool Near(float s, float at, float r) => MathF.Abs(Diff(s, at)) <= r;
    public static bool InRange(float s, float a, float b) { s = Line.Wrap(s); return s >= a && s <= b; }

    /// <summary>Shortest signed distance from <paramref name="b"/> to <paramref name="a"/> along the loop.</summary>
    public static float Diff(float a, float b)
    {
        float d = Line.Wrap(a - b);
        return d > Line.Length / 2 ? d - Line.Length : d;
    }

    public static float Smooth(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }

    /// <summary>The service road's offset (right of the outer carriageway) along the service area; NaN outside it.</summary>
    public static float ServiceOffset(float s)
    {
        s = Line.Wrap(s);
        if (s < ServiceOut || s > ServiceBack) return float.NaN;
        if (s < ServiceFrom) return SlowLane + (ServiceRoad - SlowLane) * Smooth((s - ServiceOut) / (ServiceFrom - ServiceOut));
        if (s > ServiceTo) return SlowLane + (ServiceRoad - SlowLane) * Smooth((ServiceBack - s) / (ServiceBack - ServiceTo));
        return ServiceRoad;
    }

    /// <summary>Waypoints from the slow lane before the service area along the service road, past the pumps, and back onto the highway.</summary>
    public static IReadOnlyList<Vector3> ThroughService()
    {
        var pts = new List<Vector3>();
        for (float s = ServiceOut - 60f; s <= ServiceBack + 40f; s += 6f)
        {
            float off = ServiceOffset(s);
            pts.Add(Line.At(s, float.IsNaN(off) ? SlowLane : off));
        }
        return pts;
    }

    /// <summary>Where the bus is beside the pumps on the service road.</summary>
    public static Vector3 AtThePumps => Line.At(StationS, ServiceRoad);
}
