using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>The spawner's side of the traffic: putting cars and walkers of the pools on the streets and taking them off.</summary>
public sealed partial class TrafficManager
{
    /// <summary>Puts a car of the pool on a street lane; false when the pool is used up.</summary>
    public bool TrySpawn(int laneIndex, float s, float speed)
    {
        foreach (var c in cars)
        {
            if (c.Active) continue;
            var lane = network.lanes[laneIndex];
            c.lane = laneIndex; c.s = s; c.speed = speed;
            c.lateral = c.lateralTarget = 0f;
            c.granted = -1; c.waitingSince = double.NaN; c.waitReason = TrafficCar.Wait.None;
            c.passing = TrafficCar.Passing.None; c.passTimer = 0;
            c.standing = c.standingNotForBus = 0; c.heldByBus = false;
            c.nextConnector = lane.isConnector ? -1 : ChooseTurn(lane);
            var dir = lane.DirAt(s);
            c.position = lane.PointAt(s);
            c.yaw = MathF.Atan2(dir.X, dir.Y);
            c.velocity = dir * speed;
            c.sceneObject.Show();
            c.transform.SetPose(new Vector3(c.position.X, 0f, c.position.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.yaw));
            if (c.Get<PhysicsBody>() is { } body) body.MoveTo(c.transform.position);
            return true;
        }
        return false;
    }

    public void Despawn(TrafficCar c)
    {
        Release(c);
        c.waitingSince = double.NaN;
        c.lane = -1;
        c.sceneObject.Hide();
    }

    /// <summary>Whether a car of length <paramref name="length"/> fits at <paramref name="s"/> on the lane with room to spare.</summary>
    public bool RoomOnLane(int laneIndex, float s, float room)
    {
        foreach (var c in cars)
        {
            if (!c.Active || c.lane < 0) continue;
            if (c.lane == laneIndex && MathF.Abs(c.s - s) < room) return false;
            if (Vector2.DistanceSquared(c.position, network.lanes[laneIndex].PointAt(s)) < room * room) return false;
        }
        return true;
    }
}
