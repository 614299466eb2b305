using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The city's traffic and crowd: drives every car of its pool along the lane network with the
/// car-following model, lets them through junctions in turn (and by their lights), takes them round
/// the player's bus when it stands in their way, and walks the crowd along the pavements and over the
/// crossings. Cars and walkers are the manager's children, so switching the manager off takes them all
/// away. The spawner decides which of them are on the streets.
/// </summary>
public sealed partial class TrafficManager : Behaviour
{
    /// <summary>The running scene's traffic, for the autopilot and the spawner; null without traffic.</summary>
    public static TrafficManager? Instance;

    public TrafficNetwork network = null!;
    public WalkNetwork walks = null!;
    public TrafficCar[] cars = [];
    public Pedestrian[] walkers = [];
    /// <summary>The traffic lights of the junctions that have them.</summary>
    public TrafficSignal[] signals = [];
    /// <summary>Seeds the choices of turns and ways, so a run can be played again exactly.</summary>
    public int seed = 1;
    public TrafficModel model = TrafficModel.Default;

    /// <summary>Extra room kept beside a car's body when it looks for what is in its way.</summary>
    public const float SideMargin = 0.35f;
    /// <summary>How far ahead a car looks: a little plus what it covers in a few seconds.</summary>
    public const float LookBase = 18f, LookSeconds = 4f, LookMax = 75f;
    /// <summary>The hardest braking a car accepts to stop for a line that has just closed; harder, it drives on.</summary>
    public const float CommittedBraking = 4.5f;
    /// <summary>A car this close to a stop line of lights asks them for green.</summary>
    public const float DemandReach = 45f;
    /// <summary>A car waiting at a line stops this far short of it.</summary>
    public const float StopShort = 0.8f;

    Random _rng = new(1);
    readonly Corridor _corridor = new();
    ObstacleDisc[] _discs = new ObstacleDisc[256];
    int _nDiscs;
    List<int>[] _onLane = [];
    List<int>[] _reserved = [];
    int[] _approach = [];
    TrafficSignal?[] _lightsAt = [];

    /// <summary>The lights of a junction, if it has them.</summary>
    public TrafficSignal? LightsAt(int junction) => junction >= 0 && junction < _lightsAt.Length ? _lightsAt[junction] : null;
    PhysicsBody? _bus;
    Vector2 _busPos, _busFwd, _busVel;
    float _busSpeed;

    /// <summary>The player's bus as the traffic sees it this frame, if there is one.</summary>
    public bool HasBus => _bus != null;
    public Vector2 BusPosition => _busPos;
    public Vector2 BusForward => _busFwd;

    public override void OnEnabled() => Instance = this;
    public override void OnDisabled() { if (Instance == this) Instance = null; }
    public override void OnDestroyed() { if (Instance == this) Instance = null; }

    /// <summary>Starts the choices of turns and ways afresh from <paramref name="newSeed"/>.</summary>
    public void Reseed(int newSeed) { seed = newSeed; _rng = new Random(newSeed); }

    public override void OnStarted()
    {
        _rng = new Random(seed);
        _onLane = new List<int>[network.lanes.Count];
        for (int i = 0; i < _onLane.Length; i++) _onLane[i] = new List<int>();
        _reserved = new List<int>[network.junctions.Count];
        for (int i = 0; i < _reserved.Length; i++) _reserved[i] = new List<int>();
        for (int i = 0; i < cars.Length; i++) cars[i].index = i;
        _lightsAt = new TrafficSignal?[network.junctions.Count];
        foreach (var sig in signals)
        {
            if (sig.junction >= 0 && sig.junction < _lightsAt.Length) _lightsAt[sig.junction] = sig;
            foreach (var l in sig.approaches) _lightLines.Add(l);
        }
        // Which approach of its junction's lights each street lane is.
        _approach = new int[network.lanes.Count];
        foreach (var l in network.lanes)
            _approach[l.index] = !l.isConnector && l.junction >= 0 && LightsAt(l.junction) is { } sig ? sig.ApproachFor(l.DirAt(l.length)) : -1;
        for (int i = 0; i < walkers.Length; i++) walkers[i].index = i;
    }

    public int ActiveCars { get { int n = 0; foreach (var c in cars) if (c.Active) n++; return n; } }
    public int ActiveWalkers { get { int n = 0; foreach (var w in walkers) if (w.sceneObject.active) n++; return n; } }

    /// <summary>Every body of the traffic and the bus as discs on the ground, as of this frame.</summary>
    public ReadOnlySpan<ObstacleDisc> Discs => _discs.AsSpan(0, _nDiscs);

    public override void OnFrame()
    {
        float dt = Clock.FrameTime;
        if (dt <= 0f) return;
        FindBus();
        CollectDiscs();
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            if (c.Active && c.lane >= 0) Drive(c, dt);
        }
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            if (c.Active && c.lane >= 0) Place(c);
        }
        WalkAll(dt);
    }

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

    // ---- one car ---------------------------------------------------------------------------------

    void Drive(TrafficCar c, float dt)
    {
        var lane = network.lanes[c.lane];
        float v = c.speed;
        float look = MathF.Min(LookMax, LookBase + v * LookSeconds);
        BuildCorridor(c, lane, look);

        float desired = DesiredSpeed(c, lane);
        float accel = model.Acceleration(v, desired, float.PositiveInfinity, 0f);
        bool byBus = false;

        var hit = _corridor.First(Discs, c.width * 0.5f + SideMargin, c.lateral, c.index);
        if (hit is { } h)
        {
            float gap = h.along - c.HalfLength;
            float a = model.Acceleration(v, desired, gap, MathF.Max(0f, h.speedAlong));
            if (a < accel)
            {
                accel = a;
                byBus = h.kind == ObstacleKind.Bus || (h.kind == ObstacleKind.Car && h.owner >= 0 && cars[h.owner].heldByBus && cars[h.owner].speed < 0.5f);
            }
        }

        // Let through and not yet over the line: the lights wait for it.
        if (c.granted >= 0 && c.lane == network.lanes[c.granted].from && LightsAt(lane.junction) is { } going)
            going.Going(_approach[lane.index]);

        // Waiting at the junction ahead until it lets this car through.
        if (!lane.isConnector && lane.junction >= 0 && c.granted < 0)
        {
            float toLine = lane.stopAt - c.s - c.HalfLength;
            if (toLine < DemandReach && LightsAt(lane.junction) is { } lights)
                lights.Want(_approach[lane.index]);
            if (toLine < MathF.Max(6f, v * v / (2f * model.comfortableBraking) + 8f))
            {
                if (!RequestJunction(c, lane, toLine, out bool busInJunction))
                {
                    // The model keeps its least gap to a standing leader: the line itself stands that much beyond the stop.
                    float a = model.Acceleration(v, desired, MathF.Max(0.05f, toLine + model.minimumGap - StopShort), 0f);
                    if (a < accel) { accel = a; byBus = busInJunction; }
                }
            }
        }

        // Any other closed line ahead: a level crossing, a toll booth.
        if (_closedLines.Count > 0 && ClosedLineAhead(c, look) is { } line)
        {
            float needed = v * v / (2f * MathF.Max(0.1f, line));
            if (needed < CommittedBraking || v < 1f)
            {
                float a = model.Acceleration(v, desired, MathF.Max(0.05f, line + model.minimumGap - StopShort), 0f);
                if (a < accel) accel = a;
                // A car that stops for a line gives up its turn at the junction behind it.
                if (c.granted >= 0 && !lane.isConnector && line < lane.stopAt - c.s + 2f) Release(c);
            }
        }

        accel = PassStep(c, lane, hit, accel, dt, ref byBus);

        // Move: the speed never goes below nothing, and a car that stops within the step stops where it would.
        float nv = MathF.Max(0f, v + accel * dt);
        float ds = nv <= 0f && accel < 0f ? MathF.Min(v * dt, v * v / (2f * -accel)) : 0.5f * (v + nv) * dt;
        c.speed = nv;
        c.heldByBus = byBus && nv < 0.5f;
        Advance(c, ds, dt);

        if (c.speed < 0.1f)
        {
            c.standing += dt;
            c.standingNotForBus = c.heldByBus ? 0f : c.standingNotForBus + dt;
        }
        else { c.standing = 0f; c.standingNotForBus = 0f; }
    }

    /// <summary>The lanes ahead of the car as a strip of road: the rest of its lane and the ones it will take next.</summary>
    void BuildCorridor(TrafficCar c, TrafficLane lane, float look)
    {
        _corridor.Start(lane.PointAt(c.s));
        float covered = -c.s;
        var l = lane;
        int guard = 0;
        while (guard++ < 4)
        {
            for (int i = 0; i < l.points.Length; i++)
                if (l.cum[i] > (l == lane ? c.s : -1f)) _corridor.Add(l.points[i]);
            covered += l.length;
            if (covered >= look) break;
            int next = NextLane(c, l);
            if (next < 0) break;
            l = network.lanes[next];
        }
    }

    /// <summary>The lane the car takes after <paramref name="l"/>: its chosen connector, or the connector's way out.</summary>
    int NextLane(TrafficCar c, TrafficLane l)
    {
        if (l.isConnector) return l.next.Count > 0 ? l.next[0] : -1;
        if (l.index == c.lane) return c.nextConnector;
        // Further ahead than the car has chosen: straight on if it can.
        return l.next.Count > 0 ? l.next[0] : -1;
    }

    float DesiredSpeed(TrafficCar c, TrafficLane lane)
    {
        float v0 = lane.speedLimit;
        // Slow in good time for the turn ahead.
        if (!lane.isConnector && c.nextConnector >= 0)
        {
            var turn = network.lanes[c.nextConnector];
            float dist = MathF.Max(0f, lane.length - c.s - c.HalfLength);
            v0 = MathF.Min(v0, MathF.Sqrt(turn.speedLimit * turn.speedLimit + 2f * model.comfortableBraking * dist));
        }
        if (c.passing != TrafficCar.Passing.None) v0 = MathF.Min(v0, PassSpeed);
        return v0;
    }

    void Advance(TrafficCar c, float ds, float dt)
    {
        c.s += ds;
        int guard = 0;
        while (guard++ < 4)
        {
            var lane = network.lanes[c.lane];
            if (c.s < lane.length) break;
            int next;
            if (lane.isConnector) next = lane.next[0];
            else
            {
                // The end of a street lane is only passed with the junction's leave.
                if (c.granted < 0 || c.nextConnector < 0) { c.s = lane.length - 0.01f; c.speed = 0f; break; }
                next = c.nextConnector;
            }
            c.s -= lane.length;
            c.lane = next;
            var nl = network.lanes[next];
            if (nl.isConnector) c.waitingSince = double.NaN;
            if (!nl.isConnector)
            {
                c.nextConnector = ChooseTurn(nl);
                c.lateral = 0f;
                c.lateralTarget = 0f;
                c.passing = TrafficCar.Passing.None;
            }
        }
        // Out of the junction with the whole car: its turn there is over.
        if (c.granted >= 0)
        {
            var lane = network.lanes[c.lane];
            if (!lane.isConnector && lane.index != network.lanes[c.granted].from && c.s > c.HalfLength + 0.5f) Release(c);
        }
        float latRate = MathF.Min(1.4f, 0.8f + 0.2f * c.speed) * dt;
        c.lateral += Math.Clamp(c.lateralTarget - c.lateral, -latRate, latRate);
    }

    /// <summary>Straight on twice as often as either turn; where there is only one way, that one.</summary>
    int ChooseTurn(TrafficLane street)
    {
        var n = street.next;
        if (n.Count == 0) return -1;
        if (n.Count == 1) return n[0];
        float total = 0;
        Span<float> w = stackalloc float[n.Count];
        for (int i = 0; i < n.Count; i++)
        {
            var con = network.lanes[n[i]];
            w[i] = con.speedLimit >= StraightSpeed - 0.01f ? 2f : 1f;
            total += w[i];
        }
        float r = (float)_rng.NextDouble() * total;
        for (int i = 0; i < n.Count; i++) { r -= w[i]; if (r <= 0) return n[i]; }
        return n[^1];
    }

    /// <summary>Speeds of the connectors (m/s): straight through a junction, and round the turns.</summary>
    public const float StreetSpeed = 11f, StraightSpeed = 9.5f, TurnSpeed = 6f, PassSpeed = 5.5f;

    void Place(TrafficCar c)
    {
        var lane = network.lanes[c.lane];
        var dir = lane.DirAt(c.s);
        var p = lane.PointAt(c.s) + TrafficLane.Left(dir) * c.lateral;
        float yaw = MathF.Atan2(dir.X, dir.Y);
        // Steering into a sideways move shows as a small turn of the body.
        float sideways = c.lateralTarget - c.lateral;
        if (MathF.Abs(sideways) > 0.01f) yaw -= MathF.Sign(sideways) * MathF.Min(0.35f, 0.6f / MathF.Max(1.5f, c.speed + 1f));
        c.velocity = (p - c.position) / MathF.Max(1e-4f, Clock.FrameTime);
        c.position = p;
        c.yaw = yaw;
        c.transform.SetPose(new Vector3(p.X, 0f, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // A solid body costs the physics every step: only cars the bus could touch soon have one.
        bool near = _bus != null && Vector2.DistanceSquared(p, _busPos) < SolidReach * SolidReach;
        if (c.solid.enabled != near) c.solid.enabled = near;
    }

    /// <summary>Cars within this distance of the bus have their solid body switched on.</summary>
    public const float SolidReach = 45f;

    // ---- the spawner's side ------------------------------------------------------------------------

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
