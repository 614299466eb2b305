using BenchmarkDotNet.Running;

namespace Coachline.Bench;

/// <summary>
/// Benchmarks. Examples:
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*'
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*' --job short
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*SceneBenchmarks*'
///   dotnet run -c Release --project bench/Coachline.Bench -- cold-load city     (one first load in a fresh process)
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Coachline.Bench -- render-ratio --size 1280x720
///       (the city frame against a bare window drawing as much, five interleaved runs)
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        if (args is ["cold-load", var scene]) return SceneLoad.Cold(scene);
        if (args is ["render-ratio", .. var ratioArgs]) return RenderRatio.Run(ratioArgs);
        if (args is ["limit-window", .. var limitArgs]) return RenderLimit.Run(limitArgs);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
