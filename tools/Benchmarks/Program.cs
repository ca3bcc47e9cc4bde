using BenchmarkDotNet.Running;

namespace Quarnel.Benchmarks;

/// <summary>
/// Runs the benchmarks named on the command line, e.g. "dotnet run -c Release --project tools/Benchmarks -- --filter *Frame*";
/// "-- render [frames]" measures the window renderer's draw cost instead (needs a display);
/// "-- --physics-steps [steps]" times physics steps of the vehicle scene through the facade against the engine alone;
/// "-- run-headless [runs] [vehicle] [level]" and "-- run-window [seconds]" measure whole runs by the autopilot;
/// "-- sleeping-props [rounds] [idle|drive]" compares physics steps of a level with and without 200 sleeping crates;
/// "-- level-load [LEVEL] [loads]" times loading a level headless (by default the largest level file);
/// "-- menu-start [runs] [window]", "-- menu-frame [frames]" and "-- menu-scenes [rounds]" give the menu's figures;
/// "-- bodyshop-window [tab]" times a body-shop grid of thumbnails filling in a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            return RenderFrameBenchmark.Run(args);
        }
        if (args.Length > 0 && args[0] == "run-headless")
        {
            return RunBenchmark.Headless(args);
        }
        if (args.Length > 0 && args[0] == "replay-frame")
        {
            return ReplayFrameBenchmark.Run(args);
        }
        if (args.Length > 0 && args[0] == "level-load")
        {
            return LevelLoadBenchmark.Run(args);
        }
        if (args.Length > 0 && args[0] == "sleeping-props")
        {
            return SleepingPropsBenchmark.Run(args);
        }
        if (args.Length > 0 && args[0] == "run-window")
        {
            return RunBenchmark.Window(args);
        }
        if (args.Length > 0 && args[0] is "menu-start" or "menu-frame" or "menu-scenes")
        {
            return args[0] switch
            {
                "menu-start" => MenuBenchmark.Start(args),
                "menu-frame" => MenuBenchmark.Frame(args),
                _ => MenuBenchmark.Scenes(args),
            };
        }
        if (args.Length > 0 && args[0] == "bodyshop-window")
        {
            return BodyShopBenchmark.Run(args);
        }
        if (args.Length > 0 && args[0] == "--physics-steps")
        {
            Physics.PhysicsStepTimer.Run(args.Length > 1 && int.TryParse(args[1], out var steps) ? steps : 20000);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
