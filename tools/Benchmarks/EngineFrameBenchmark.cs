using BenchmarkDotNet.Attributes;
using Quarnel.Engine;

namespace Quarnel.Benchmarks;

/// <summary>
/// The engine's own per-frame cost: 2,000 active behaviours whose hooks do nothing. Divide the mean by
/// 2,000 for the cost per behaviour per frame; the memory column must read 0 B (no allocation per frame).
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    public const int BehaviourCount = 2000;

    private EngineHost? _host;
    private string? _dir;

    private sealed class Idle : Behaviour
    {
        protected override void FixedUpdate()
        {
        }

        protected override void Update()
        {
        }

        protected override void LateUpdate()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        for (var i = 0; i < BehaviourCount; i++)
        {
            new GameObject("b" + i).AddComponent<Idle>();
        }
        // Starts, list growth and first-frame work happen before measuring.
        for (var i = 0; i < 10; i++)
        {
            _host.Frame(0.02f);
        }
    }

    /// <summary>One 0.02 s frame: one fixed step plus Update and LateUpdate for every behaviour.</summary>
    [Benchmark]
    public void Frame() => _host!.Frame(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_dir is not null)
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
