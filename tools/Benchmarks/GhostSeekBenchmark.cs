using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Benchmarks;

/// <summary>
/// Seeking across a 120 s ghost (6,000 steps of a recorded-like path): a ghost vehicle with a chassis, two wheels
/// and a driver body jumps to 64 steps spread over the ride, as a scrub bar does; divide by 64 for one seek.
/// Building the timeline (once per ghost) is measured on its own. Goal: under 2 ms per seek.
/// </summary>
[MemoryDiagnoser]
public class GhostSeekBenchmark
{
    public const int Seeks = 64;
    private const int Steps = 6000;

    private EngineHost? _host;
    private string? _dir;
    private GhostVehiclePlayer _player = null!;
    private GhostFile _file = null!;
    private long[] _targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        var recording = new GhostFile("jeep");
        var random = new Random(3);
        for (var step = 0; step < Steps;)
        {
            var n = random.Next(4, 12);
            recording.Add((sbyte)n, (sbyte)random.Next(20, 90), (sbyte)random.Next(-40, 41), (sbyte)random.Next(-6, 7));
            step += n;
        }
        _file = GhostFile.Parse(recording.Bytes)!;

        var root = new GameObject("Ghost");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(root.Transform);
        var chassisBody = chassis.AddComponent<Rigidbody2D>();
        chassis.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
        foreach (var (name, at) in new[] { ("rear", new Vector2(-0.8f, -0.5f)), ("front", new Vector2(0.8f, -0.5f)), ("driver", new Vector2(0f, 0.6f)) })
        {
            var part = new GameObject(name);
            part.Transform.SetParent(root.Transform);
            part.Transform.Position = new Vector3(at, 0);
            part.AddComponent<Rigidbody2D>();
            part.AddComponent<CircleCollider2D>().Radius = 0.3f;
            part.AddComponent<HingeJoint2D>().ConnectedBody = chassisBody;
        }
        _player = root.AddComponent<GhostVehiclePlayer>();
        _player.file = _file;
        _host.Frame(0.02f);
        _player.Seek(0);
        _targets = Enumerable.Range(0, Seeks).Select(_ => (long)random.Next(0, Steps + 2)).ToArray();
    }

    /// <summary>64 seeks to steps spread over the ride, back and forth.</summary>
    [Benchmark(OperationsPerInvoke = Seeks)]
    public long Seek()
    {
        foreach (var step in _targets)
        {
            _player.Seek(step);
        }
        return _player.frame;
    }

    /// <summary>Laying out the 120 s ghost by step.</summary>
    [Benchmark]
    public GhostTimeline BuildTimeline() => new(_file);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_dir is not null && Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
