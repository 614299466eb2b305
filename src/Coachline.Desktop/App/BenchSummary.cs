/*
 * Reports what the process used between Start and Print, averaged per measured frame. Start stores
 * running totals, and Print subtracts them from the current ones, so Start must come right before
 * the first frame given to the FrameBreakdown.
 */
using System.Diagnostics;
using Coachline.Desktop.Render;
using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>
/// What --bench prints once its frames are measured, beside the frame breakdown: the process's CPU
/// time, peak memory and managed garbage over the measured frames, and what the renderer holds.
/// </summary>
sealed class BenchSummary
{
    TimeSpan _cpuAtStart;
    long _allocatedAtStart;
    int _youngCollectionsAtStart;

    /// <summary>The warm-up is over: the process's counters are read from here.</summary>
    public void Start()
    {
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _allocatedAtStart = GC.GetTotalAllocatedBytes();
        _youngCollectionsAtStart = GC.CollectionCount(0);
    }

    /// <summary>
    /// Needs at least one plain frame in bench, since Median throws on an empty list.
    /// </summary>
    public void Print(TextWriter o, FrameBreakdown bench, string sceneName, int warmup, int width, int height, SceneRenderer renderer)
    {
        // Split frames count here because the process totals cover them too; the median below uses
        // plain frames only.
        int frames = bench.PlainFrames + bench.SplitFrames;
        o.WriteLine($"bench: scene {sceneName}, {frames} frames after {warmup} warm-up, {width}x{height}, quality {QualityPresets.Current}, render scale {QualityPresets.renderScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}, no frame cap");
        o.Write(bench.Report());
        o.WriteLine(FormattableString.Invariant($"bench: {1000 / FrameStats.Median(bench.FrameMs):0} frames per second at the median"));
        // Summed over threads, so it can exceed the frame time: four threads busy for 10 ms make
        // 40 ms.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / frames;
        o.WriteLine(FormattableString.Invariant($"bench: CPU time of all threads {cpuMs:0.0} ms a frame (a software rasteriser's work included; steadier than the frame time on a busy machine)"));
        // Without a peak figure the whole memory line is left out.
        if (PeakMemory.Megabytes() is { } peak)
        {
            var gc = GC.GetGCMemoryInfo();
            o.WriteLine(FormattableString.Invariant($"bench: peak resident memory {peak:0} MB (the managed heap now {gc.HeapSizeBytes / 1048576.0:0} MB, {gc.TotalCommittedBytes / 1048576.0:0} MB committed)"));
        }
        // The allocation total only grows, whatever gets collected, so the difference is
        // everything allocated since Start.
        double allocatedKb = (GC.GetTotalAllocatedBytes() - _allocatedAtStart) / 1024.0 / frames;
        o.WriteLine(FormattableString.Invariant($"bench: managed allocations {allocatedKb:0.0} KB a frame, {GC.CollectionCount(0) - _youngCollectionsAtStart} collections while measuring (garbage every frame fills the youngest generation, whose budget then stays resident)"));
        o.WriteLine($"bench: renderer ({renderer.GpuName}): {renderer.Describe()}");
        if (renderer.RedrawReport() is { } redraws) o.WriteLine(redraws);
    }
}
