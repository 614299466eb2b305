using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keeps the streets round the player busy and the rest of the city empty: a few times a second it
/// takes away cars and walkers that are far off (and out of sight), and puts new ones where the player
/// cannot see them appear (or anywhere while a loading screen hides the view), up to a cap. Nothing is ever put near the bus, ahead of it, or in the places
/// kept clear (stop bays, drop-offs, level start points).
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public TrafficManager manager = null!;
    public int carCap = 40, walkerCap = 60;
    /// <summary>New cars appear between these distances from the bus; cars beyond the last are taken away.</summary>
    public float carNear = 60f, carFar = 250f, carGone = 300f;
    public float walkerNear = 12f, walkerFar = 140f, walkerGone = 170f;
    /// <summary>No car closer to the bus than this, and none within this far ahead of it in its direction.</summary>
    public float busClear = 30f, aheadClear = 130f;
    /// <summary>The same for walkers, who stand on the pavements, out of the bus's way.</summary>
    public float walkerBusClear = 12f, walkerAheadClear = 40f;
    /// <summary>Screens that hide the whole view while shown (loading panels): behind them anything may be put anywhere.</summary>
    public SceneObject[] covers = [];
    /// <summary>Places nothing is ever put: centre and radius on the ground.</summary>
    public readonly List<(Vector2 centre, float radius)> keepClear = new();
    public float interval = 0.25f;
    public int seed = 2;

    Random _rng = new(2);
    float _timer;

    public override void OnStarted() => _rng = new Random(seed);

    /// <summary>Starts the choices of places afresh from <paramref name="newSeed"/>.</summary>
    public void Reseed(int newSeed) { seed = newSeed; _rng = new Random(newSeed); }

    public override void OnFrame()
    {
        _timer -= Clock.FrameTime;
        if (_timer > 0f) return;
        _timer = interval;
        if (manager == null || !manager.IsEnabledAndShown || !manager.HasBus) return;
        var bus = manager.BusPosition;
        var view = Camera.Viewer;
        TakeAway(bus, view);
        int cars = manager.ActiveCars, walkers = manager.ActiveWalkers;
        if (cars < carCap) NearbyLanes(bus);
        for (int tries = 0, put = 0; tries < 40 && put < 8 && cars < carCap && _nearbyLanes.Count > 0; tries++)
            if (PutCar(bus, view)) { put++; cars++; }
        if (walkers < walkerCap) NearbyWalks(bus);
        for (int tries = 0, put = 0; tries < 40 && put < 10 && walkers < walkerCap && _nearby.Count > 0; tries++)
            if (PutWalker(bus, view)) { put++; walkers++; }
    }

    void TakeAway(Vector2 bus, Camera? view)
    {
        foreach (var c in manager.cars)
        {
            if (!c.Active || c.lane < 0) continue;
            float d = Vector2.Distance(c.position, bus);
            if (d > carGone || (d > carFar + 20f && !InSight(view, c.position))) manager.Despawn(c);
        }
        foreach (var w in manager.walkers)
        {
            if (!w.sceneObject.active || w.edge < 0) continue;
            float d = Vector2.Distance(w.position, bus);
            if (d > walkerGone || (d > walkerFar + 15f && !InSight(view, w.position))) manager.DespawnWalker(w);
        }
    }

    readonly List<int> _nearbyLanes = new();

    /// <summary>The street lanes that pass within reach of the bus.</summary>
    void NearbyLanes(Vector2 bus)
    {
        _nearbyLanes.Clear();
        var net = manager.network;
        foreach (int i in net.streetLanes)
        {
            var (s, left) = net.lanes[i].Project(bus);
            if (Vector2.Distance(net.lanes[i].PointAt(s), bus) < carFar) _nearbyLanes.Add(i);
        }
    }

    bool PutCar(Vector2 bus, Camera? view)
    {
        var net = manager.network;
        var lane = net.lanes[_nearbyLanes[_rng.Next(_nearbyLanes.Count)]];
        float last = MathF.Min(lane.length, lane.stopAt) - 12f;
        if (last <= 12f) return false;
        float s = 12f + (float)_rng.NextDouble() * (last - 12f);
        var p = lane.PointAt(s);
        float d = Vector2.Distance(p, bus);
        if (d < carNear || d > carFar || !Allowed(p, bus, view, busClear, aheadClear)) return false;
        if (!manager.RoomOnLane(lane.index, s, 16f)) return false;
        return manager.TrySpawn(lane.index, s, lane.speedLimit * 0.8f);
    }

    readonly List<int> _nearby = new();

    /// <summary>The pavements that pass within reach of the bus: walkers are put on these, not tried all over the city.</summary>
    void NearbyWalks(Vector2 bus)
    {
        _nearby.Clear();
        var walks = manager.walks;
        for (int k = 0; k < walks.edges.Count; k++)
        {
            var e = walks.edges[k];
            if (e.crossing) continue;
            var a = walks.nodes[e.a]; var b = walks.nodes[e.b];
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(bus - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            if (Vector2.Distance(a + ab * t, bus) < walkerFar) _nearby.Add(k);
        }
    }

    bool PutWalker(Vector2 bus, Camera? view)
    {
        var walks = manager.walks;
        int k = _nearby[_rng.Next(_nearby.Count)];
        var e = walks.edges[k];
        float t = (float)_rng.NextDouble() * e.length;
        var p = walks.PointOn(e, t);
        float d = Vector2.Distance(p, bus);
        if (d < walkerNear || d > walkerFar || !Allowed(p, bus, view, walkerBusClear, walkerAheadClear)) return false;
        return manager.TrySpawnWalker(k, t, 1.1f + 0.4f * (float)_rng.NextDouble());
    }

    /// <summary>Whether a cover hides the view now.</summary>
    public bool Covered
    {
        get { foreach (var c in covers) if (c.IsShown) return true; return false; }
    }

    /// <summary>Out of sight (or behind a cover), clear of the bus and of the way ahead of it, and outside every place kept clear.</summary>
    bool Allowed(Vector2 p, Vector2 bus, Camera? view, float clear, float ahead)
    {
        var to = p - bus;
        float d = to.Length();
        if (d < clear) return false;
        var fwd = manager.BusForward;
        if (d < ahead && Vector2.Dot(to, fwd) > 0.8f * d) return false;
        foreach (var (c, r) in keepClear) if (Vector2.DistanceSquared(p, c) < r * r) return false;
        return Covered || !InSight(view, p);
    }

    /// <summary>Whether a point on the ground could be on screen: within the camera's reach and inside a cone a little wider than its view.</summary>
    public static bool InSight(Camera? cam, Vector2 p)
    {
        if (cam == null) return false;
        var t = cam.transform;
        var at = new Vector3(p.X, 1f, p.Y) - t.position;
        float dist = at.Length();
        if (dist > cam.farClip) return false;
        if (dist < 1e-3f) return true;
        float half = MathF.Atan(MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad) * MathF.Sqrt(1f + cam.aspect * cam.aspect));
        float cone = MathF.Cos(MathF.Min(MathF.PI * 0.5f, half + 12f * MathUtil.Deg2Rad));
        return Vector3.Dot(at / dist, t.forward) > cone;
    }
}
