using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.Benchmarks;

/// <summary>
/// The cost of sleeping props: the same level with and without 200 physical crates along it, run side by side in
/// one process (rounds alternate which goes first), timing every physics step. "idle" keeps the vehicle at the
/// start, so every crate is off screen and asleep: that is the sleeping props' cost. "drive" lets the autopilot
/// drive through them: the few crates on screen are awake by design (about three bodies next to the vehicle's three),
/// so that ratio also holds what it costs to knock them about.
/// Run: dotnet run -c Release --project tools/Benchmarks -- sleeping-props [rounds] [idle|drive]
/// </summary>
public static class SleepingPropsBenchmark
{
    private const float Dt = 1f / 60f;
    private const string BaseLevel = "forest10";
    private const int PropCount = 200;
    private const int FramesPerRound = 60 * 30;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;
        var drive = args.Length > 2 && args[2] == "drive";
        var times = new Dictionary<bool, List<double>> { [false] = new(), [true] = new() };
        var sleepersSeen = 0;
        for (var round = 0; round <= rounds; round++)
        {
            foreach (var withProps in round % 2 == 0 ? new[] { false, true } : new[] { true, false })
            {
                var (steps, sleepers) = Measure(withProps, drive);
                if (round > 0)
                {
                    times[withProps].AddRange(steps);
                }
                sleepersSeen = Math.Max(sleepersSeen, sleepers);
            }
        }
        var plain = Median(times[false]);
        var props = Median(times[true]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BaseLevel} {(drive ? "driven by the autopilot" : "vehicle at the start")}, {times[false].Count} physics steps each, {rounds} rounds:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  without props: median {plain:0.0000} ms, mean {times[false].Average():0.0000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  with {PropCount} sleeping crates ({sleepersSeen} sleeping objects): median {props:0.0000} ms, mean {times[true].Average():0.0000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio with / without: median {props / plain:0.000}, mean {times[true].Average() / times[false].Average():0.000} (goal at most 1.10)"));
        return 0;
    }

    private static (List<double> Steps, int Sleepers) Measure(bool withProps, bool drive)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        var steps = new List<double>();
        int sleepers;
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false }))
        {
            var timer = new StepTimer(steps);
            host.AddSubsystem(timer.Before);
            host.AddSubsystem(timer.After);
            var id = Register(withProps);
            RunContent.Register();
            if (drive)
            {
                Autopilot.Install();
            }
            var init = GameManager.InitializeAsync();
            Wait(host, () => init.IsCompleted);
            GameManager.SelectLevel(new Level { identifier = id, name = id, world = new World { identifier = "bench" } });
            GameManager.SelectVehicle(GameManager.settings.GetVehicle("jeep")!);
            SceneManager.LoadScene(GameManager.StartGame());
            Wait(host, () => LevelManager.Current is { ready: true });
            sleepers = GameObject.FindObjectsOfType<SleepingObject>().Length;
            timer.Recording = true;
            for (var i = 0; i < FramesPerRound && LevelManager.Current?.result is null; i++)
            {
                host.Frame(Dt);
            }
            Autopilot.Uninstall();
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        return (steps, sleepers);
    }

    /// <summary>The base level, or a copy with crates every few units along it, as a level scene of its own.</summary>
    private static string Register(bool withProps)
    {
        var data = LevelFiles.Load(BaseLevel) ?? throw new InvalidOperationException("no level " + BaseLevel);
        var copy = LevelData.Parse(data.ToJson(), out var error) ?? throw new InvalidOperationException(error);
        copy.id = withProps ? "bench-sleeping" : "bench-plain";
        if (withProps)
        {
            var from = 40f;
            var step = (copy.finish - from) / PropCount;
            for (var i = 0; i < PropCount; i++)
            {
                var x = from + i * step;
                copy.props.Add(new LevelPropData { kind = "crate", x = x, y = copy.GroundHeight(x) ?? 0, z = 0 });
            }
        }
        LevelFiles.Register(copy);
        SceneManager.AddResolver(name => name == copy.id ? new SceneDefinition(name, _ => LevelSceneBuilder.Build(copy)) : null);
        return copy.id;
    }

    private static void Wait(EngineHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the level did not load");
            }
            host.Frame(Dt);
            Thread.Sleep(1);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Two subsystems just before and after the physics world: the time between them is its step.</summary>
    private sealed class StepTimer(List<double> steps)
    {
        private long started;

        public bool Recording;

        public IEngineSubsystem Before => new Hook(-1001, () => started = Stopwatch.GetTimestamp());

        public IEngineSubsystem After => new Hook(-999, () =>
        {
            if (Recording)
            {
                steps.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        });
    }

    private sealed class Hook(int order, Action step) : IEngineSubsystem
    {
        public int Order => order;

        public void FixedStep(float deltaTime) => step();
    }
}
