using System.Numerics;

namespace Coachline;

/// <summary>
/// Getting round the player's bus when it stands in a car's lane (parked at a stop, say): the car
/// waits a few seconds, then, when the other side of the road is clear far enough ahead, moves out
/// just as far as it must, passes slowly and moves back in. If the bus blocks the whole road, it waits.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>Seconds a car waits behind the standing bus before it goes round.</summary>
    public const float WaitBeforePassing = 4f;
    /// <summary>Furthest a car moves out to the left of its lane's centre (the far lane's centre is 6 m away).</summary>
    public const float MaxPassOffset = 6.5f;
    /// <summary>The oncoming side must be clear this far past the bus, and of cars coming this fast for the time it takes.</summary>
    public const float ClearPastBus = 10f, OncomingLook = 45f;

    float PassStep(TrafficCar c, TrafficLane lane, ObstacleHit? hit, float accel, float dt, ref bool byBus)
    {
        switch (c.passing)
        {
            case TrafficCar.Passing.None:
            case TrafficCar.Passing.Waiting:
            {
                bool behindBus = hit is { kind: ObstacleKind.Bus } h && h.along - c.HalfLength < 14f && _busSpeed < 0.3f && c.speed < 0.5f && !lane.isConnector;
                if (!behindBus) { c.passing = TrafficCar.Passing.None; c.passTimer = 0f; break; }
                c.passing = TrafficCar.Passing.Waiting;
                c.passTimer += dt;
                if (c.passTimer < WaitBeforePassing) break;
                if (PassOffset(c, lane) is { } offset && ClearToPass(c, lane))
                {
                    c.passing = TrafficCar.Passing.Out;
                    c.lateralTarget = offset;
                }
                break;
            }
            case TrafficCar.Passing.Out:
            {
                // Until the car is fully out it creeps; once past the bus it moves back in.
                var (busS, _) = lane.Project(_busPos);
                if (c.s - c.HalfLength > busS + BusLength * 0.5f + 2f || _bus == null) { c.passing = TrafficCar.Passing.Back; c.lateralTarget = 0f; }
                else if (MathF.Abs(c.lateral - c.lateralTarget) > 0.05f) accel = MathF.Min(accel, model.Acceleration(c.speed, 1.2f, float.PositiveInfinity, 0f));
                byBus = false;
                break;
            }
            case TrafficCar.Passing.Back:
                if (MathF.Abs(c.lateral) < 0.02f) c.passing = TrafficCar.Passing.None;
                break;
        }
        return accel;
    }

    /// <summary>How far left the car must move to pass the bus with room to spare; null when that is too far.</summary>
    float? PassOffset(TrafficCar c, TrafficLane lane)
    {
        float furthest = float.NegativeInfinity;
        for (int k = -2; k <= 2; k++)
        {
            var (_, left) = lane.Project(_busPos + _busFwd * (k * BusLength / 5f));
            furthest = MathF.Max(furthest, left + BusHalfWidth);
        }
        float need = MathF.Max(furthest + c.width * 0.5f + SideMargin + 0.4f, 1.6f);
        return need <= MaxPassOffset ? need : null;
    }

    /// <summary>Nothing on the other side of the road between the car and some way past the bus, and nothing coming.</summary>
    bool ClearToPass(TrafficCar c, TrafficLane lane)
    {
        var (busS, _) = lane.Project(_busPos);
        float until = busS + BusLength * 0.5f + ClearPastBus;
        if (until > lane.length - 4f) return false;
        foreach (ref readonly var d in Discs)
        {
            if (d.owner == c.index && d.owner >= 0 || d.kind == ObstacleKind.Bus) continue;
            var (s, left) = lane.Project(d.centre);
            if (left < 0.8f || left > 10f) continue;
            if (s > c.s - 8f && s < until) return false;
            // Coming towards the car on the far side, close enough to arrive before the car is back in.
            var dir = lane.DirAt(s);
            if (s >= until && s < until + OncomingLook && Vector2.Dot(d.velocity, dir) < -0.5f) return false;
        }
        return true;
    }
}
