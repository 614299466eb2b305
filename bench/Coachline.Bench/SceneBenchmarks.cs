using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.City;

namespace Coachline.Bench;

/// <summary>
/// The game's own scenes, headless, one frame of 1/60 s per operation: the proving ground with the
/// throttle held, and the city with the first job started and an autopilot driving its route to
/// the stop. Each iteration puts the bus back at its start, so every iteration measures the same
/// 640 frames (10.7 s of driving from rest) instead of a bus that has long left its road.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    public const int FramesPerIteration = 640;

    [Params("proving-ground", "city")]
    public string Scene { get; set; } = "proving-ground";

    GameSession _session = null!;
    VehicleController _bus = null!;
    Vector3 _start;
    Quaternion _startRotation;
    IReadOnlyList<Vector3>? _route;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new MemoryPreferenceStore());
        SceneLoad.Open(_session, Scene);
        var rt = _session.Runtime;
        if (Scene == "city")
        {
            // As a player does: job 1 on the job panel, select, wait out the loading panel.
            Click(rt, "JobPanel/Level1");
            Click(rt, "JobPanel/Select");
            var level = rt.ActiveScene!.Find("/Level1")!;
            for (int i = 0; i < 600 && !level.IsShown; i++) _session.Frame(1.0 / 60);
            if (!level.IsShown) throw new InvalidOperationException("city: level 1 did not start");
            _route = CityLevels.All[0].ToStop;
            _bus = rt.ActiveScene.Find("/Gameplay")!.Get<Gameplay>()!.PlayerVehicle.Get<VehicleController>()!;
        }
        else _bus = SceneObject.FindByTag("Player")!.Get<VehicleController>()!;
        // Settle on the springs before the start pose is taken.
        for (int i = 0; i < 90; i++) _session.Frame(1.0 / 60);
        _start = _bus.transform.position;
        _startRotation = _bus.transform.rotation;
        if (_route == null) rt.Input.SetKey(Key.W, true);
        var c = rt.Counts;
        var (bodies, colliders, contacts) = rt.Physics.Counts;
        Console.WriteLine($"// {Scene}: {c.update} updates, {bodies} bodies, {colliders} colliders, {contacts} trigger contacts, bus {_bus.name} at {_start}");
    }

    [IterationSetup]
    public void BackToStart()
    {
        _bus.Teleport(_start, _startRotation);
        if (_route != null) _bus.driver = new Autopilot(_route);
    }

    [IterationCleanup]
    public void Report() => Console.WriteLine(FormattableString.Invariant($"// {Scene}: {_bus.speedKmh:0.0} km/h at the end of the iteration, at {_bus.transform.position}"));

    [Benchmark, InvocationCount(FramesPerIteration, 1)]
    public void Frame() => _session.Frame(1.0 / 60);

    static void Click(Runtime rt, string path)
    {
        var go = rt.ActiveScene!.Find(path) ?? throw new InvalidOperationException($"no {path}");
        if (rt.UI.Click(go) == null) throw new InvalidOperationException($"{path} could not be pressed");
        rt.Frame(1.0 / 60);
    }
}

/// <summary>
/// Loading a scene again in a warm process: tearing the last one down, building, bringing it live
/// (the figure <see cref="SceneLoader.LastLoadMilliseconds"/> reports).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    [Params("proving-ground", "city")]
    public string Scene { get; set; } = "proving-ground";

    GameSession _session = null!;

    [GlobalSetup]
    public void Setup() { _session = new GameSession(new MemoryPreferenceStore()); SceneLoad.Open(_session, Scene); }

    [Benchmark]
    public void Load() => SceneLoad.Open(_session, Scene);
}

public static class SceneLoad
{
    /// <summary>Loads a scene by name, as a direct start from the command line does (bus 1 chosen for the city).</summary>
    public static void Open(GameSession session, string scene)
    {
        if (scene == "city") { MainMenu.carNumberGameplay = 1; session.Load(SceneCatalog.City); }
        else session.Load(scene);
    }

    /// <summary>
    /// `cold-load SCENE`: the first load in a fresh process (code not yet compiled), as a player's
    /// first visit; prints one line. Run it several times for a median.
    /// </summary>
    public static int Cold(string scene)
    {
        var session = new GameSession(new MemoryPreferenceStore());
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Open(session, scene);
        double total = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"cold-load {scene}: {session.Runtime.Scenes.LastLoadMilliseconds:0.0} ms (loader), {total:0.0} ms (with the call)"));
        return 0;
    }
}
