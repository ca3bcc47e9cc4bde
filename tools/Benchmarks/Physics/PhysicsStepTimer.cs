using System.Diagnostics;

namespace Quarnel.Benchmarks.Physics;

/// <summary>
/// Times single physics steps of the benchmark scene through the facade and directly against the engine,
/// alternating step by step in one process so both see the same machine load, and prints the medians and
/// their ratio. Run: dotnet run -c Release --project tools/Benchmarks -- --physics-steps [steps]
/// </summary>
public static class PhysicsStepTimer
{
    private const int WarmupSteps = 1000;

    public static void Run(int steps)
    {
        var direct = new AetherVehicleScene();
        using var facade = new FacadeVehicleScene();
        for (var i = 0; i < WarmupSteps; i++)
        {
            direct.Step();
            facade.Step();
        }
        var farthestFacade = 0f;
        var farthestDirect = 0f;
        var directTimes = new double[steps];
        var facadeTimes = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            // Alternate which goes first so neither always runs on a warmer cache.
            if ((i & 1) == 0)
            {
                directTimes[i] = Time(direct.Step);
                facadeTimes[i] = Time(facade.Step);
            }
            else
            {
                facadeTimes[i] = Time(facade.Step);
                directTimes[i] = Time(direct.Step);
            }
            farthestFacade = MathF.Max(farthestFacade, facade.ChassisPosition.X);
            farthestDirect = MathF.Max(farthestDirect, direct.ChassisPosition.X);
        }
        Report("direct engine", directTimes);
        Report("facade", facadeTimes);
        var ratio = Percentile(facadeTimes, 0.5) / Percentile(directTimes, 0.5);
        var meanRatio = facadeTimes.Average() / directTimes.Average();
        Console.WriteLine($"facade / direct: median {ratio:0.000}, mean {meanRatio:0.000} over {steps} steps of {VehicleSceneLayout.StepSeconds} s");
        // Both drive the same lap (restarting every few seconds); their farthest points should agree.
        Console.WriteLine($"farthest the chassis got: facade x = {farthestFacade:0.0}, direct x = {farthestDirect:0.0}");
    }

    private static double Time(Action step)
    {
        var t0 = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Report(string name, double[] times) =>
        Console.WriteLine($"{name,-14} median {Percentile(times, 0.5):0.0000} ms  p95 {Percentile(times, 0.95):0.0000} ms  mean {times.Average():0.0000} ms");

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(p * (sorted.Length - 1)))];
    }
}
