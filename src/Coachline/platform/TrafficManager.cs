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
}
