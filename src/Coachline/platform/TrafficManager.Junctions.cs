using System.Numerics;

namespace Coachline;

/// <summary>
/// Taking turns at junctions. A car near its junction asks to drive its connector; it may when its
/// lights (if any) show green, the player's bus is not in the junction, there is room for it on the
/// street it leaves by, and no car holds a connector that crosses or merges with its own. Only the
/// first car of each queue asks. Of the cars kept waiting only by crossing traffic (or a full street
/// beyond), the one that has waited longest goes first. A car holds its connector until its whole body
/// has left it.
/// </summary>
public sealed partial class TrafficManager
{
    bool RequestJunction(TrafficCar c, TrafficLane lane, float toLine, out bool busInJunction)
    {
        busInJunction = false;
        if (c.nextConnector < 0) return false;
        // Only the first car of a queue asks: a turn held by a car stuck behind another would hold up the junction.
        foreach (int i in _onLane[c.lane])
            if (i != c.index && cars[i].s > c.s && cars[i].granted < 0) { c.waitReason = TrafficCar.Wait.Queue; return false; }
        var j = network.junctions[lane.junction];
        double now = Engine.Clock.SinceStartPrecise;
        if (double.IsNaN(c.waitingSince)) c.waitingSince = now;

        var why = CouldGo(c, lane, toLine);
        if (why != TrafficCar.Wait.None)
        {
            busInJunction = why == TrafficCar.Wait.BusInJunction;
            c.waitReason = why;
            return false;
        }

        foreach (int other in _reserved[j.index])
            if (other != c.index && j.Conflict(c.nextConnector, cars[other].granted) && !PastConflict(cars[other], c.nextConnector, j))
            {
                (c.waitReason, c.waitFor) = (TrafficCar.Wait.CarInTheWay, other);
                return false;
            }

        // Who has waited longest of those that could go but for each other goes first.
        foreach (int k in j.connectors)
        {
            if (!j.Conflict(c.nextConnector, k)) continue;
            var from = network.lanes[network.lanes[k].from];
            foreach (int w in _onLane[from.index])
            {
                var o = cars[w];
                if (o == c || o.granted >= 0 || o.nextConnector != k || double.IsNaN(o.waitingSince)) continue;
                // One kept back only by a full street beyond still goes before later comers, or they would take its room each time.
                if (o.waitingSince < c.waitingSince - 0.01 && CouldGo(o, from, from.stopAt - o.s - o.HalfLength) is TrafficCar.Wait.None or TrafficCar.Wait.NoRoom)
                {
                    (c.waitReason, c.waitFor) = (TrafficCar.Wait.CarWaitedLonger, o.index);
                    return false;
                }
            }
        }

        // It keeps its place in the order until it is in the junction: a turn given back at an amber is not lost.
        c.granted = c.nextConnector;
        c.waitReason = TrafficCar.Wait.None;
        _reserved[j.index].Add(c.index);
        return true;
    }

    /// <summary>Why the car could not go even with the junction empty (its lights, the bus, no room beyond); None when it could.</summary>
    TrafficCar.Wait CouldGo(TrafficCar c, TrafficLane lane, float toLine)
    {
        var j = network.junctions[lane.junction];
        if (j.signalised && LightsAt(j.index) is { } sig)
        {
            // Past the point of stopping when the light changed: it drives on.
            bool committed = c.speed * c.speed / (2f * MathF.Max(0.1f, toLine)) > CommittedBraking;
            if (!sig.Green(_approach[lane.index]) && !committed) return TrafficCar.Wait.Red;
        }
        if (BusAtJunction(j) && !AheadOfBus(c)) return TrafficCar.Wait.BusInJunction;
        if (!RoomToLeave(c, network.lanes[c.nextConnector].next[0])) return TrafficCar.Wait.NoRoom;
        return TrafficCar.Wait.None;
    }

    /// <summary>How far off the player's bus, coming towards a junction, keeps the traffic from starting across it.</summary>
    public const float BusComingReach = 38f;

    /// <summary>The bus is in the junction, or coming up to it: nobody starts across in front of it.</summary>
    bool BusAtJunction(TrafficJunction j)
    {
        if (_bus == null) return false;
        var to = j.centre - _busPos;
        if (MathF.Abs(to.X) < j.halfSize + 3f && MathF.Abs(to.Y) < j.halfSize + 3f) return true;
        float d = to.Length();
        // Waiting there counts as coming: otherwise crossing cars would keep the bus waiting for ever.
        return d < BusComingReach && Vector2.Dot(_busFwd, to) > 0.7f * d;
    }

    /// <summary>A car in front of the bus going its way: the bus waits behind it, so it must not wait for the bus.</summary>
    bool AheadOfBus(TrafficCar c)
    {
        var fwd = new Vector2(MathF.Sin(c.yaw), MathF.Cos(c.yaw));
        return Vector2.Dot(c.position - _busPos, _busFwd) > 0f && Vector2.Dot(fwd, _busFwd) > 0.7f;
    }

    /// <summary>Whether a car driving its connector has gone, with its whole body, past where it meets <paramref name="connector"/>.</summary>
    bool PastConflict(TrafficCar holder, int connector, TrafficJunction j)
    {
        if (holder.lane != holder.granted) return holder.lane != network.lanes[holder.granted].from;
        return j.clearAfter.TryGetValue((holder.granted, connector), out float end) && holder.s - holder.HalfLength > end + 0.5f;
    }

    /// <summary>Room on the street the car leaves by for the whole car and a little more, past the junction.</summary>
    bool RoomToLeave(TrafficCar c, int exitLane)
    {
        float need = c.length + 3f;
        foreach (int i in _onLane[exitLane])
        {
            var o = cars[i];
            if (o.s - o.HalfLength < need) return false;
        }
        return true;
    }

    void Release(TrafficCar c)
    {
        if (c.granted < 0) return;
        int j = network.lanes[c.granted].junction;
        if (j >= 0 && j < _reserved.Length) _reserved[j].Remove(c.index);
        c.granted = -1;
    }

    /// <summary>One line on what a car is doing and what holds it, for a failing test's message.</summary>
    public string Explain(TrafficCar c)
    {
        if (c.lane < 0) return $"car {c.index}: off the streets";
        var lane = network.lanes[c.lane];
        var text = $"car {c.index} on {(lane.isConnector ? "connector" : "lane")} {c.lane} at {c.s:0.0}/{lane.length:0} ({c.position.X:0.0}, {c.position.Y:0.0}) {c.speed:0.0} m/s, standing {c.standing:0.0} s, turn {c.nextConnector}, granted {c.granted}, passing {c.passing}, held by the bus {c.heldByBus}";
        BuildCorridor(c, lane, LookMax);
        if (_corridor.First(Discs, c.width * 0.5f + SideMargin, c.lateral, c.index) is { } h)
            text += $"; ahead at {h.along - c.HalfLength:0.0} m: {h.kind} {h.owner}";
        if (!lane.isConnector && lane.junction >= 0)
        {
            var j = network.junctions[lane.junction];
            text += $"; junction {j.index} holds [{string.Join(", ", _reserved[j.index].Select(i => $"car {i} on {cars[i].lane} for {cars[i].granted}"))}]";
            if (c.waitReason != TrafficCar.Wait.None) text += $", waiting: {c.waitReason}{(c.waitReason is TrafficCar.Wait.CarInTheWay or TrafficCar.Wait.CarWaitedLonger ? $" (car {c.waitFor})" : "")}";
        }
        return text;
    }
}
