using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// What the traffic sees each frame before it moves: the player's bus, every body as discs on the
/// ground, the closed stop lines that are not the lights' own, and where the cars let through a
/// junction are about to drive.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>A bus that moves further than this in a frame was put somewhere (a level's start), not driven there.</summary>
    public const float BusJump = 25f;

    void FindBus()
    {
        _bus = SceneObject.FindByTag("Player")?.Get<PhysicsBody>();
        if (_bus == null) return;
        var was = _busPos;
        var p = _bus.position;
        var f = Vector3.Transform(Vector3.UnitZ, _bus.rotation);
        _busPos = new Vector2(p.X, p.Z);
        var flat = new Vector2(f.X, f.Z);
        _busFwd = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
        var v = _bus.kinematic ? Vector3.Zero : _bus.velocity;
        _busVel = new Vector2(v.X, v.Z);
        _busSpeed = _busVel.Length();
        // Where the bus has just been put, no car may stand: those in the way are taken off the streets.
        if (Vector2.Distance(was, _busPos) > BusJump)
            foreach (var c in cars)
                if (c.Active && c.lane >= 0 && Vector2.Distance(c.position, _busPos) < BusJump) Despawn(c);
    }

    /// <summary>The bus's length and half width, as the traffic keeps clear of it.</summary>
    public const float BusLength = 12f, BusHalfWidth = 1.3f;

    /// <summary>
    /// The closed stop lines other than the lights' own (a car's junction already holds it at those):
    /// gathered once a frame, as every car asks about them.
    /// </summary>
    readonly List<(Vector2 at, Vector2 forward, float halfWidth)> _closedLines = new();
    readonly HashSet<StopLine> _lightLines = new();

    void CollectLines()
    {
        _closedLines.Clear();
        foreach (var l in StopLine.All)
        {
            if (!l.closed || _lightLines.Contains(l)) continue;
            var t = l.transform;
            var f = new Vector2(t.forward.X, t.forward.Z);
            if (f.LengthSquared() < 1e-6f) continue;
            _closedLines.Add((new Vector2(t.position.X, t.position.Z), Vector2.Normalize(f), l.halfWidth));
        }
    }

    /// <summary>The distance from the car's front to the nearest closed line ahead across its way, as <see cref="StopLine.ClosedAhead"/> measures it.</summary>
    float? ClosedLineAhead(TrafficCar c, float range)
    {
        var h = new Vector2(MathF.Sin(c.yaw), MathF.Cos(c.yaw));
        var front = c.position + h * c.HalfLength;
        float? best = null;
        foreach (var (at, fwd, half) in _closedLines)
        {
            if (Vector2.Dot(fwd, h) < 0.5f) continue;
            var rel = at - front;
            float along = Vector2.Dot(rel, h);
            if (along < 0 || along > range) continue;
            if (MathF.Abs(fwd.X * rel.Y - fwd.Y * rel.X) > half) continue;
            if (best == null || along < best) best = along;
        }
        return best;
    }

    void CollectDiscs()
    {
        CollectLines();
        _nDiscs = 0;
        foreach (var l in _onLane) l.Clear();
        if (_bus != null)
            for (int k = -2; k <= 2; k++)
                AddDisc(_busPos + _busFwd * (k * BusLength / 5f), BusHalfWidth, _busVel, ObstacleKind.Bus, -1);
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            if (!c.Active || c.lane < 0) continue;
            _onLane[c.lane].Add(i);
            var fwd = new Vector2(MathF.Sin(c.yaw), MathF.Cos(c.yaw));
            float r = c.width * 0.5f, step = (c.length - c.width) * 0.5f;
            AddDisc(c.position + fwd * step, r, c.velocity, ObstacleKind.Car, i);
            AddDisc(c.position, r, c.velocity, ObstacleKind.Car, i);
            AddDisc(c.position - fwd * step, r, c.velocity, ObstacleKind.Car, i);
        }
        foreach (var w in walkers)
            if (w.sceneObject.active && w.edge >= 0) AddDisc(w.position, 0.35f, w.velocity, ObstacleKind.Walker, -1);
        CollectComing();
    }

    ObstacleDisc[] _coming = new ObstacleDisc[256];
    int _nComing;

    /// <summary>
    /// Where the cars let through a junction are about to drive, as discs along the rest of their way
    /// across it: the bus, which does not ask the junctions, keeps out of it as they would. Cars
    /// behind the bus going its way are left out; they follow it.
    /// </summary>
    public ReadOnlySpan<ObstacleDisc> Coming => _coming.AsSpan(0, _nComing);

    void CollectComing()
    {
        _nComing = 0;
        var busFront = _busPos + _busFwd * (BusLength * 0.5f);
        foreach (var c in cars)
        {
            if (!c.Active || c.lane < 0 || c.granted < 0) continue;
            var fwd = new Vector2(MathF.Sin(c.yaw), MathF.Cos(c.yaw));
            if (_bus != null && Vector2.Dot(c.position - busFront, _busFwd) < 0 && Vector2.Dot(fwd, _busFwd) > 0.7f) continue;
            var con = network.lanes[c.granted];
            float from = c.lane == c.granted ? c.s : 0f;
            if (c.lane != c.granted && c.lane != con.from) continue;
            for (float s = from; s <= con.length; s += 2f)
            {
                if (_nComing == _coming.Length) Array.Resize(ref _coming, _nComing * 2);
                _coming[_nComing++] = new ObstacleDisc { centre = con.PointAt(s), radius = c.width * 0.5f, velocity = Vector2.Zero, kind = ObstacleKind.Car, owner = c.index };
            }
        }
    }

    void AddDisc(Vector2 p, float r, Vector2 v, ObstacleKind kind, int owner)
    {
        if (_nDiscs == _discs.Length) Array.Resize(ref _discs, _nDiscs * 2);
        _discs[_nDiscs++] = new ObstacleDisc { centre = p, radius = r, velocity = v, kind = kind, owner = owner };
    }
}
