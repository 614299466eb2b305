using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.City.CityGrid;

namespace Coachline.Scenes.City;

/// <summary>
/// Makes the city's static meshes on worker threads while the scene's layout is built: each area
/// (the ground, a block, the outskirts, a street) is built on its own by the layout's usual code, in a
/// layout of its own under a template outside every scene, which keeps its meshes for the process
/// (<see cref="Batch"/>). The workers take the areas from the last one back while the scene's layout
/// goes through them from the first: an area a worker has taken is waited for and then only placed,
/// one nobody has taken the layout builds itself, so the scene comes out as it would without this.
/// Nothing of the game's flow runs here, and a worker's fault only leaves its area to the layout.
/// </summary>
public sealed class CityMeshes
{
    public const int Ground = 0, FirstBlock = 1, Outskirts = FirstBlock + Blocks * Blocks, FirstStreet = Outskirts + 1;
    public static int AreaCount => FirstStreet + CityLayout.StreetCount;
    // Beyond a few workers the city's first build gains nothing: its code and types are met for the first time, one thread after another.
    const int MaxWorkers = 4;
    const int Free = 0, Taken = 1, Done = 2;

    readonly int[] _state = new int[AreaCount];
    readonly IReadOnlyList<CityLevel> _levels;
    int _next = AreaCount - 1;

    CityMeshes(IReadOnlyList<CityLevel> levels) { _levels = levels; }

    /// <summary>Starts the workers; null when an earlier build of this process made the meshes already.</summary>
    public static CityMeshes? Start(IReadOnlyList<CityLevel> levels)
    {
        if (Batch.IsKept(CityLayout.GroundKey)) return null;
        var run = new CityMeshes(levels);
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 0, MaxWorkers);
        for (int i = 0; i < workers; i++) Task.Run(run.Work);
        return run;
    }

    void Work()
    {
        for (int area = Interlocked.Decrement(ref _next) + 1; area >= 0; area = Interlocked.Decrement(ref _next) + 1)
        {
            if (Interlocked.CompareExchange(ref _state[area], Taken, Free) != Free) return; // the layout has come this far
            try
            {
                var root = SceneObject.Template("CityMeshes");
                var layout = new CityLayout(root, new Looks());
                layout.KeepLevelsClear(_levels);
                layout.BuildArea(area, root);
            }
            catch (Exception) { /* the layout finds no meshes for this area and builds it itself */ }
            finally { lock (_state) { Volatile.Write(ref _state[area], Done); Monitor.PulseAll(_state); } }
        }
    }

    /// <summary>Before the layout builds <paramref name="area"/>: waits for a worker that has it, or keeps the workers off it.</summary>
    public void Before(int area)
    {
        if (Interlocked.CompareExchange(ref _state[area], Taken, Free) == Free) return;
        lock (_state) while (Volatile.Read(ref _state[area]) != Done) Monitor.Wait(_state);
    }
}
