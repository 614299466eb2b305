using System.Numerics;

namespace Coachline;

/// <summary>
/// What the traffic allows the autopilot: the speed at which the bus can still stop behind the car or
/// walker ahead on its path (keeping a gap), and before a closed stop line (a red light, a lowered
/// barrier). The autopilot drives no faster than that.
/// </summary>
public static class AutopilotTraffic
{
    /// <summary>The bus's half width as it keeps clear of others, with a little room.</summary>
    public const float HalfWidth = 1.3f + 0.35f;
    /// <summary>Gaps the bus keeps when it stops: behind a car, before a walker, short of a stop line.</summary>
    public const float CarGap = 3.5f, WalkerGap = 4f, LineGap = 0.8f;
    /// <summary>The braking the autopilot plans with when it slows for traffic (m/s²).</summary>
    public const float Braking = 2.2f;

    /// <summary>The fastest the bus may go now, given the traffic along <paramref name="path"/> (which starts at the bus's front).</summary>
    public static float SpeedCap(Corridor path, Vector3 front, Vector3 heading, float speed)
    {
        float cap = float.PositiveInfinity;
        if (TrafficManager.Instance is { IsEnabledAndShown: true } traffic
            && path.First(traffic.Discs, HalfWidth, 0f, -1, ObstacleKind.Bus) is { } hit)
        {
            float gap = hit.along - (hit.kind == ObstacleKind.Walker ? WalkerGap : CarGap);
            cap = MathF.Min(cap, MathF.Max(0f, hit.speedAlong) + Stoppable(gap));
        }
        // A car let through a junction ahead: the bus waits short of where it is about to drive.
        if (TrafficManager.Instance is { IsEnabledAndShown: true } t && path.First(t.Coming, HalfWidth, 0f, -1) is { } coming)
            cap = MathF.Min(cap, Stoppable(coming.along - CarGap));
        float look = 15f + speed * speed / (2f * Braking) + 10f;
        if (StopLine.ClosedAhead(front, heading, look) is { } line)
        {
            // A line that closes just in front of the bus is driven over, as a driver would on an amber.
            bool canStop = speed * speed / (2f * MathF.Max(0.1f, line)) < TrafficManager.CommittedBraking || speed < 1f;
            if (canStop) cap = MathF.Min(cap, Stoppable(line - LineGap));
        }
        return cap;
    }

    static float Stoppable(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Braking * distance);
}
