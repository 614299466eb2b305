using BenchmarkDotNet.Running;

namespace Coachline.Bench;

/// <summary>
/// Benchmarks. Examples:
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*'
///   dotnet run -c Release --project bench/Coachline.Bench -- --filter '*Runtime*' --job short
/// </summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
