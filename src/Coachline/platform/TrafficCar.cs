using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A car of the traffic, tagged "TrafficCar", with a solid body the bus can touch. It has no mind of its
/// own: the traffic manager drives every car together along the lanes. This holds where it is and what
/// it is doing.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public enum Passing : byte { None, Waiting, Out, Back }

    /// <summary>Bumper to bumper and side to side, in metres.</summary>
    public float length = 4.4f, width = 1.85f;

    // ---- driven by the manager ----
    public int index;
    public int lane = -1;
    public float s, speed;
    /// <summary>Sideways offset from the lane's centre line, to the left (passing a stopped bus).</summary>
    public float lateral, lateralTarget;
    /// <summary>The connector chosen at the end of the current street lane (-1: none yet).</summary>
    public int nextConnector = -1;
    /// <summary>The connector the junction has let it drive (held until it has left the junction).</summary>
    public int granted = -1;
    /// <summary>Since when it has been waiting at its junction (game seconds; NaN: not waiting).</summary>
    public double waitingSince = double.NaN;
    public enum Wait : byte { None, Queue, Red, BusInJunction, NoRoom, CarInTheWay, CarWaitedLonger }

    /// <summary>Why the junction keeps it waiting, and the car that does when it is one.</summary>
    public Wait waitReason;
    public int waitFor = -1;
    public Passing passing;
    public float passTimer;
    /// <summary>Seconds it has stood still, and whether the player's bus is what holds it.</summary>
    public float standing;
    public bool heldByBus;
    /// <summary>How long it has stood still without the player's bus in the way; reset when it moves.</summary>
    public float standingNotForBus;
    public float yaw;
    public Vector2 position, velocity;

    /// <summary>The solid box the bus can touch; only switched on near the bus, where touching can happen.</summary>
    public BoxCollider solid = null!;

    public float HalfLength => length * 0.5f;
    public bool Active => sceneObject.active;
}
