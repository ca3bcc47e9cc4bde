using BenchmarkDotNet.Running;

namespace Quarnel.Benchmarks;

/// <summary>Runs the benchmarks named on the command line, e.g. "dotnet run -c Release --project tools/Benchmarks -- --filter *Frame*".</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--physics-steps")
        {
            Physics.PhysicsStepTimer.Run(args.Length > 1 && int.TryParse(args[1], out var steps) ? steps : 20000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
