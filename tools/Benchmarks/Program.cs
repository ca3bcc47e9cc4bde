using BenchmarkDotNet.Running;

namespace Quarnel.Benchmarks;

/// <summary>
/// Runs the benchmarks named on the command line, e.g. "dotnet run -c Release --project tools/Benchmarks -- --filter *Frame*";
/// "-- render [frames]" measures the window renderer's draw cost instead (needs a display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            return RenderFrameBenchmark.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
