using BenchmarkDotNet.Running;

namespace Coachline.Bench;

/// <summary>
/// Benchmarks. Examples:
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*'
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*' --job short
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*SceneBenchmarks*'
///   dotnet run -c Release --project bench/Coachline.Bench -- cold-load city     (one first load in a fresh process)
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        if (args is ["cold-load", var scene]) return SceneLoad.Cold(scene);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
