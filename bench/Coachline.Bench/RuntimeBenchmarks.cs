using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coachline.Engine;

namespace Coachline.Bench;

/// <summary>
/// The runtime's cost per frame with a busy scene: 5,000 behaviours with a little work in each frame update,
/// 200 running sequences, 100 repeating delayed calls, and 20 bodies (half kinematic, half dynamic)
/// moving through 1,000 trigger zones. Headless, one frame of 1/60 s per operation.
/// </summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new MemoryPreferenceStore());
        _session.BuildList.AddExtra("bench", BusyScene.Build);
        _session.Load("bench");
        // Let sequences, delayed calls and the bodies settle into their steady state.
        for (int i = 0; i < 300; i++) _session.Frame(1.0 / 60);
        var (bodies, colliders, contacts) = _session.Runtime.Physics.Counts;
        var c = _session.Runtime.Counts;
        Console.WriteLine($"// scene: {c.update} updates, {c.sequences} sequences, {c.delayed} delayed calls, {bodies} bodies, {colliders} colliders, {contacts} trigger contacts, {BusyScene.ZoneEvents} zone events so far");
    }

    [Benchmark]
    public void Frame() => _session.Frame(1.0 / 60);
}

/// <summary>Only the physics of the busy scene (20 bodies, 1,000 zones, one ground), per frame.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new MemoryPreferenceStore());
        _session.BuildList.AddExtra("physics", s => BusyScene.Build(s, withScripts: false));
        _session.Load("physics");
        for (int i = 0; i < 300; i++) _session.Frame(1.0 / 60);
    }

    /// <summary>Three frames of 1/60 s: 2.5 fixed steps on average.</summary>
    [Benchmark]
    public void ThreeFrames()
    {
        _session.Frame(1.0 / 60);
        _session.Frame(1.0 / 60);
        _session.Frame(1.0 / 60);
    }
}

/// <summary>The benchmark's scene, built through the same API as the game's scene builders.</summary>
public static class BusyScene
{
    public const int Behaviours = 5000, Sequences = 200, DelayedCalls = 100, Bodies = 20, Zones = 1000;
    public static int ZoneEvents;

    public static void Build(Scene scene) => Build(scene, withScripts: true);

    public static void Build(Scene _, bool withScripts)
    {
        ZoneEvents = 0;
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().size = new Vector3(1000, 1, 1000);

        if (withScripts) AddScripts();
        AddZonesAndBodies();
    }

    static void AddScripts()
    {
        var workers = new SceneObject("Workers");
        for (int i = 0; i < Behaviours; i++)
            new SceneObject("w" + i, workers).Add<Worker>().phase = i * 0.001f;

        for (int i = 0; i < Sequences; i++)
            new SceneObject("s" + i).Add<Sequencer>().period = 0.1f + (i % 10) * 0.05f;

        for (int i = 0; i < DelayedCalls; i++)
            new SceneObject("d" + i).Add<Ticker>().interval = 0.05f + (i % 8) * 0.05f;
    }

    static void AddZonesAndBodies()
    {
        // Zones on a 32 x 32 lattice, 12 m apart, across the area the bodies drive around.
        for (int i = 0; i < Zones; i++)
        {
            var z = new SceneObject("z" + i) { tag = i % 2 == 0 ? "p1" : "p2" };
            z.transform.position = new Vector3((i % 32 - 16) * 12f, 1, (i / 32 - 16) * 12f);
            z.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            var c = z.Add<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(6, 2, 4);
            z.Add<ZoneCounter>();
        }

        for (int i = 0; i < Bodies; i++)
        {
            bool kinematic = i % 2 == 0;
            var b = new SceneObject("b" + i) { tag = "Player" };
            b.transform.position = new Vector3(0, kinematic ? 1.5f : 1.05f, 0);
            var rb = b.Add<PhysicsBody>();
            rb.kinematic = kinematic;
            rb.mass = 1000;
            var col = b.Add<BoxCollider>();
            col.size = new Vector3(2.5f, 2, 10);
            if (kinematic) col.isTrigger = i % 4 == 0; // some walkers carry trigger volumes
            var d = b.Add<Driver>();
            d.radius = 20 + i * 8;
            d.speed = 8 + i % 5;
            d.angle = i * 0.7f;
        }
    }
}

public sealed class Worker : Behaviour
{
    public float phase;
    float _value;
    public override void OnFrame()
    {
        _value += Clock.FrameTime;
        if (_value > 1f) _value -= 1f;
        phase = MathF.Sin(_value * 6.2831855f) * 0.5f + phase * 0.5f;
    }
}

public sealed class Sequencer : Behaviour
{
    public float period;
    public int steps;
    public override void OnStarted() => StartSequence(Loop());
    IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(period);
            steps++;
            yield return null;
            steps++;
        }
    }
}

public sealed class Ticker : Behaviour
{
    public float interval;
    public int ticks;
    public override void OnStarted() => CallRepeating(nameof(Tick), interval, interval);
    void Tick() => ticks++;
}

public sealed class ZoneCounter : Behaviour
{
    public int inside;
    public override void OnZoneEntered(Collider other) { if (other.HasTag("Player")) { inside++; BusyScene.ZoneEvents++; } }
    public override void OnZoneLeft(Collider other) { if (other.HasTag("Player")) inside--; }
}

/// <summary>Drives a body round a circle: kinematic ones by MoveTo, dynamic ones by their velocity.</summary>
public sealed class Driver : Behaviour
{
    public float radius, speed, angle;
    PhysicsBody _rb = null!;
    public override void OnStarted() => _rb = Get<PhysicsBody>()!;
    public override void OnFixedStep()
    {
        angle += speed / radius * Clock.FrameTime;
        var target = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        if (_rb.kinematic)
        {
            _rb.MoveTo(new Vector3(target.X, transform.position.Y, target.Z));
            _rb.TurnTo(heading);
        }
        else
        {
            var p = transform.position;
            var v = (new Vector3(target.X, p.Y, target.Z) - p) / Clock.FrameTime;
            if (v.LengthSquared() > 400) v = Vector3.Normalize(v) * 20;
            _rb.velocity = new Vector3(v.X, _rb.velocity.Y, v.Z);
            _rb.angularVelocity = Vector3.Zero;
        }
    }
}
