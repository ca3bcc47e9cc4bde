/*
 * Runs a single level without a window and reports how it ended. Drive boots an engine host on a
 * fresh temp folder, registers the content and the autopilot, and pumps frames until the level has
 * loaded. It then steps fixed frames until the manager holds a result or the simulated time runs
 * out. Nothing else here advances the host, so both loops must keep calling Frame.
 */
using System.Diagnostics;
using Quarnel.Engine;

namespace Quarnel.AutopilotTool;

/// <summary>One headless run of a level by the autopilot at a uniform upgrade level, in a throw-away data folder.</summary>
public static class AutopilotRun
{
    private const float Dt = 1f / 60f;
    private const int MaxSimulatedSeconds = 360;

    public sealed record Outcome(string Level, int Upgrade, string Cause, float Time, int Distance, float Length, int Coins, double SimulatedSeconds, double RealSeconds);

    public static Outcome Drive(string level, int upgrade, string vehicle = "jeep")
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-autopilot-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false });
        try
        {
            RunContent.Register();
            Autopilot.Install();
            var start = RunScenarios.StartLevelRunAsync(level, vehicle, [upgrade, upgrade, upgrade, upgrade]);
            WaitReal(host, () => start.IsCompleted);
            var manager = start.GetAwaiter().GetResult();
            var frames = 0;
            // The limit counts simulated time: 360 × 60 = 21,600 frames of 1/60 s, however fast
            // they run. A run that reaches it has no result, so its cause reads "timeout" and its
            // figures come from the manager's current state.
            while (manager.result is null && frames < MaxSimulatedSeconds * 60)
            {
                host.Frame(Dt);
                frames++;
            }
            var r = manager.result;
            return new Outcome(level, upgrade, r?.cause ?? "timeout", r?.time ?? manager.racingTime, (int)(r?.distance ?? manager.meters), manager.length, r?.coins ?? manager.coins, frames * Dt, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            Autopilot.Uninstall();
            host.Dispose();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void WaitReal(EngineHost host, Func<bool> done)
    {
        // Loading is limited by real time, because the number of frames it takes depends on the
        // machine.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the level did not load in a minute");
            }
            host.Frame(Dt);
            Thread.Sleep(1);
        }
    }
}
