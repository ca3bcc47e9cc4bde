using BenchmarkDotNet.Attributes;

namespace Quarnel.Benchmarks.Physics;

/// <summary>
/// One 0.02 s physics step of a vehicle with a ragdoll driver on a 2 km ground line with 300 coin triggers,
/// through the engine facade and written directly against the physics engine (the baseline); the Ratio column
/// is the facade's cost relative to the engine alone. Run: dotnet run -c Release --project tools/Benchmarks -- --filter *PhysicsStep*
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private AetherVehicleScene _direct = null!;
    private FacadeVehicleScene _facade = null!;

    [GlobalSetup(Target = nameof(DirectEngine))]
    public void SetupDirect()
    {
        _direct = new AetherVehicleScene();
        for (var i = 0; i < 100; i++)
        {
            _direct.Step();
        }
    }

    [GlobalSetup(Target = nameof(Facade))]
    public void SetupFacade()
    {
        _facade = new FacadeVehicleScene();
        for (var i = 0; i < 100; i++)
        {
            _facade.Step();
        }
    }

    [GlobalCleanup(Target = nameof(DirectEngine))]
    public void CleanupDirect() => Console.WriteLine($"// Direct scene: chassis at {_direct.ChassisPosition}, {_direct.ChassisRotationDegrees:0}°");

    [GlobalCleanup(Target = nameof(Facade))]
    public void CleanupFacade()
    {
        // Shows the vehicle really drove (it restarts every lap).
        Console.WriteLine($"// Facade scene: chassis at {_facade.ChassisPosition}, {_facade.ChassisRotationDegrees:0}°");
        _facade.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void DirectEngine() => _direct.Step();

    [Benchmark]
    public void Facade() => _facade.Step();
}
