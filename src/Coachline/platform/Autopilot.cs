using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Drives a bus along waypoints with the same commands a player gives: pure-pursuit steering about
/// the rear axle, a speed target that drops in bends and before the last point, and a stop with the
/// bus's origin within <see cref="stopTolerance"/> of the last point, facing along the last segment.
/// When it overshoots it backs up to the point; when it arrives badly aligned, or gets stuck, it
/// reverses along its path and tries again. Give it to <see cref="VehicleController.driver"/>.
/// Heights are ignored: the path lies on the ground plane.
/// </summary>
public sealed class Autopilot : IDriveInput
{
    public enum Mode { Drive, Reverse, BackUp, Done }

    readonly List<Vector3> _points = new();
    Vector2[] _path = [];
    float[] _cum = [];
    bool _dirty = true;
    int _seg;
    float _s;
    float _modeTime, _stuckTime, _backUpTo, _bestToGo, _sinceProgress;
    int _backUps;

    public float cruiseSpeedKmh = 30f;
    public float cornerSpeedKmh = 11f;
    /// <summary>Deceleration planned for the stop at the end (m/s²).</summary>
    public float comfortDecel = 1.4f;
    public float stopTolerance = 0.5f;
    /// <summary>After this many back-ups it settles for <see cref="fallbackTolerance"/> rather than trying for ever.</summary>
    public int maxBackUps = 5;
    public float fallbackTolerance = 2f;

    public bool Finished => mode == Mode.Done;
    public Mode mode { get; private set; }
    /// <summary>Distance still to drive along the path, from the bus's origin (negative after an overshoot).</summary>
    public float DistanceToGo { get; private set; }
    /// <summary>Sideways distance of the bus's origin from the path.</summary>
    public float LateralError { get; private set; }
    public int BackUps => _backUps;
    public IReadOnlyList<Vector3> Waypoints => _points;
    public DriveCommand LastCommand { get; private set; }

    public Autopilot() { }
    public Autopilot(IEnumerable<Vector3> waypoints) { _points.AddRange(waypoints); }

    public Autopilot Add(Vector3 p) { _points.Add(p); Restart(); return this; }
    public Autopilot Add(IEnumerable<Vector3> ps) { _points.AddRange(ps); Restart(); return this; }

    /// <summary>
    /// Appends a straight approach so that the bus ends with its origin at <paramref name="stopPosition"/>
    /// facing <paramref name="stopForward"/> (a bay at a stop).
    /// </summary>
    public Autopilot ParkAt(Vector3 stopPosition, Vector3 stopForward, float approach = 20f)
    {
        var f = Flat(stopForward);
        f = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
        var stop = Flat(stopPosition);
        var a = stop - f * approach;
        var b = stop - f * (approach * 0.5f);
        _points.Add(new Vector3(a.X, stopPosition.Y, a.Y));
        _points.Add(new Vector3(b.X, stopPosition.Y, b.Y));
        _points.Add(stopPosition);
        Restart();
        return this;
    }

    /// <summary>Plans again from wherever the bus stands at the next step (after a teleport, say).</summary>
    public void Restart() { _dirty = true; mode = Mode.Drive; _backUps = 0; }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void Build(Vector2 from)
    {
        var list = new List<Vector2> { from };
        foreach (var p in _points)
        {
            var q = Flat(p);
            if (Vector2.Distance(q, list[^1]) > 0.3f) list.Add(q);
        }
        if (list.Count == 1) list.Add(from);
        _path = list.ToArray();
        _cum = new float[_path.Length];
        for (int i = 1; i < _path.Length; i++) _cum[i] = _cum[i - 1] + Vector2.Distance(_path[i - 1], _path[i]);
        _seg = 0; _s = 0; _modeTime = 0; _stuckTime = 0; _bestToGo = float.MaxValue; _sinceProgress = 0;
        _dirty = false;
    }

    float Total => _cum[^1];

    Vector2 SegDir(int i)
    {
        var d = _path[i + 1] - _path[i];
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The point at arc length s, on the path's lines extended past both ends.</summary>
    Vector2 PointAt(float s)
    {
        if (s <= 0) return _path[0] + SegDir(0) * s;
        int n = _path.Length - 1;
        if (s >= Total) return _path[n] + SegDir(n - 1) * (s - Total);
        int i = 0;
        while (i < n - 1 && _cum[i + 1] < s) i++;
        return _path[i] + SegDir(i) * (s - _cum[i]);
    }

    Vector2 DirAt(float s)
    {
        int n = _path.Length - 1;
        if (s <= 0) return SegDir(0);
        if (s >= Total) return SegDir(n - 1);
        int i = 0;
        while (i < n - 1 && _cum[i + 1] < s) i++;
        return SegDir(i);
    }

    /// <summary>Follows the bus's origin along the path, never jumping far ahead to a part that passes nearby.</summary>
    void Project(Vector2 p)
    {
        int n = _path.Length - 1;
        float best = float.MaxValue;
        int bestSeg = _seg;
        float bestS = _s, bestLat = 0;
        for (int i = Math.Max(0, _seg - 2); i <= Math.Min(n - 1, _seg + 4); i++)
        {
            var a = _path[i];
            var d = SegDir(i);
            float len = _cum[i + 1] - _cum[i];
            float t = Vector2.Dot(p - a, d);
            float lo = i == 0 ? float.NegativeInfinity : 0f, hi = i == n - 1 ? float.PositiveInfinity : len;
            t = Math.Clamp(t, lo, hi);
            var q = a + d * t;
            float dist = Vector2.Distance(p, q);
            if (dist < best - 1e-4f)
            {
                best = dist; bestSeg = i; bestS = _cum[i] + t;
                var rel = p - q;
                bestLat = d.X * rel.Y - d.Y * rel.X;
            }
        }
        _seg = bestSeg; _s = bestS; LateralError = MathF.Abs(bestLat);
    }

    public DriveCommand Read(VehicleController v)
    {
        // A panel holding the bus (refuel, toll) is answered first; the bus stands meanwhile.
        if (AutopilotPanels.Answer()) return LastCommand = new DriveCommand { brake = 1f };
        var t = v.transform;
        var pos = Flat(t.position);
        if (_dirty) Build(pos);
        float dt = Clock.FixedStep;
        float speed = v.forwardSpeed;
        _modeTime += dt;
        var cmd = new DriveCommand();

        if (_path.Length < 2 || mode == Mode.Done)
        {
            cmd.brake = 1f;
            return LastCommand = cmd;
        }

        Project(pos);
        DistanceToGo = Total - _s;
        float togo = DistanceToGo;

        switch (mode)
        {
            case Mode.Drive:
            {
                if (togo <= 0.25f)
                {
                    cmd.brake = 1f;
                    if (MathF.Abs(speed) < 0.05f)
                    {
                        float tol = _backUps >= maxBackUps ? fallbackTolerance : stopTolerance;
                        if (togo < -tol) Switch(Mode.Reverse);
                        else if (Vector2.Distance(pos, _path[^1]) > tol) BackUp(12f);
                        else Switch(Mode.Done);
                    }
                    break;
                }
                float ld = Math.Clamp(3f + 0.8f * MathF.Abs(speed), 3.5f, 14f);
                cmd.steer = Pursue(v, PointAt(_s + ld), forward: true);
                float target = MathF.Min(cruiseSpeedKmh / 3.6f, CornerSpeed());
                if (MathF.Abs(cmd.steer) > 0.6f) target = MathF.Min(target, cornerSpeedKmh / 3.6f);
                target = MathF.Min(target, MathF.Max(0.6f, MathF.Sqrt(2f * comfortDecel * MathF.Max(0f, togo - 0.15f))));
                // Traffic ahead and closed lines: waiting for them is not being stuck.
                float traffic = TrafficCap(v, speed);
                bool waiting = traffic < 0.3f;
                target = MathF.Min(target, traffic);
                Speed(ref cmd, speed, target);
                if (waiting) { cmd.throttle = 0f; cmd.brake = 1f; _sinceProgress = 0f; }
                // Pushing and not moving: something is in the way.
                _stuckTime = cmd.throttle > 0.3f && MathF.Abs(speed) < 0.2f ? _stuckTime + dt : 0f;
                if (_stuckTime > 3f) BackUp(6f);
                // Going round in circles (a point inside the turning circle): back off and come at it again.
                if (togo < _bestToGo - 1f) { _bestToGo = togo; _sinceProgress = 0f; }
                else if ((_sinceProgress += dt) > 25f) { _bestToGo = float.MaxValue; _sinceProgress = 0f; BackUp(10f); }
                break;
            }
            case Mode.Reverse:
            {
                // Overshot the last point: back up along the last segment onto it.
                if (togo >= -0.2f || _modeTime > 15f)
                {
                    cmd.brake = 1f;
                    if (MathF.Abs(speed) < 0.05f) Switch(Mode.Drive);
                    break;
                }
                cmd.steer = Pursue(v, PointAt(_s - 6f), forward: false);
                Speed(ref cmd, speed, -MathF.Min(1.5f, MathF.Max(0.5f, MathF.Sqrt(2f * comfortDecel * MathF.Max(0f, -togo - 0.1f)))));
                break;
            }
            case Mode.BackUp:
            {
                if (_s <= _backUpTo || _modeTime > 10f)
                {
                    cmd.brake = 1f;
                    if (MathF.Abs(speed) < 0.05f) Switch(Mode.Drive);
                    break;
                }
                cmd.steer = Pursue(v, PointAt(_s - 6f), forward: false);
                Speed(ref cmd, speed, -2f);
                break;
            }
        }
        return LastCommand = cmd;
    }

    void Switch(Mode m) { mode = m; _modeTime = 0; _stuckTime = 0; }

    readonly Corridor _ahead = new();

    /// <summary>The speed the traffic allows along the path ahead of the bus's front.</summary>
    float TrafficCap(VehicleController v, float speed)
    {
        var t = v.transform;
        float frontZ = 0f;
        foreach (var m in v.wheelMounts) frontZ = MathF.Max(frontZ, m.Z);
        var front = t.ToWorldPoint(new Vector3(0, 0, frontZ + 1.5f));
        _ahead.Start(Flat(front));
        float look = 20f + speed * 3f;
        for (float k = 3f; k <= look; k += 3f) _ahead.Add(PointAt(_s + frontZ + 1.5f + k));
        return AutopilotTraffic.SpeedCap(_ahead, front, t.forward, speed);
    }

    void BackUp(float metres)
    {
        _backUps++;
        _backUpTo = _s - metres;
        Switch(Mode.BackUp);
    }

    /// <summary>Steering towards a point: the circle through the rear axle, tangent to the bus, that meets it.</summary>
    static float Pursue(VehicleController v, Vector2 target, bool forward)
    {
        var t = v.transform;
        float rearZ = 0f;
        foreach (var m in v.wheelMounts) rearZ = MathF.Min(rearZ, m.Z);
        var rear = t.ToWorldPoint(new Vector3(0, 0, rearZ));
        var local = t.ToLocalDirection(new Vector3(target.X - rear.X, 0, target.Y - rear.Z));
        float d2 = local.X * local.X + local.Z * local.Z;
        if (d2 < 1e-4f) return 0f;
        // A point behind the bus while driving forward: turn round at full lock, towards its side.
        if (forward && local.Z < 0f) return local.X < -0.5f ? -1f : 1f;
        float curvature = 2f * local.X / d2;
        float delta = MathF.Atan(v.wheelbase * curvature) * MathUtil.Rad2Deg;
        float limit = v.SteerLimit(v.forwardSpeed);
        return Math.Clamp(delta / MathF.Max(1f, limit), -1f, 1f);
    }

    /// <summary>The speed the bends ahead allow: slower the more the path turns within the next 25 m.</summary>
    float CornerSpeed()
    {
        var d0 = DirAt(_s);
        float maxTurn = 0f;
        for (float k = 4f; k <= 25f; k += 3f)
        {
            var d = DirAt(_s + k);
            float c = Math.Clamp(Vector2.Dot(d0, d), -1f, 1f);
            maxTurn = MathF.Max(maxTurn, MathF.Acos(c) * MathUtil.Rad2Deg);
        }
        float cruise = cruiseSpeedKmh / 3.6f, corner = cornerSpeedKmh / 3.6f;
        return cruise + (corner - cruise) * MathUtil.Clamp01(maxTurn / 60f);
    }

    /// <summary>Throttle or brake towards a signed target speed (m/s).</summary>
    static void Speed(ref DriveCommand cmd, float speed, float target)
    {
        float e = target - speed;
        if (target >= 0f)
        {
            if (speed < -0.3f) { cmd.brake = 1f; return; }
            if (e > 0f) cmd.throttle = Math.Clamp(0.15f + 0.5f * e, 0f, 1f);
            else if (e < -0.3f) cmd.brake = Math.Clamp(-0.35f * e, 0f, 1f);
            else cmd.throttle = 0.06f;
        }
        else
        {
            if (speed > 0.3f) { cmd.brake = 1f; return; }
            if (e < 0f) cmd.throttle = Math.Clamp(-0.2f + 0.5f * e, -1f, 0f);
            else if (e > 0.3f) cmd.brake = Math.Clamp(0.35f * e, 0f, 1f);
            else cmd.throttle = -0.06f;
        }
    }
}
