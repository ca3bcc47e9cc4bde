using BenchmarkDotNet.Running;

namespace Quarnel.Benchmarks;

/// <summary>Runs the benchmarks named on the command line, e.g. "dotnet run -c Release --project tools/Benchmarks -- --filter *Frame*".</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
