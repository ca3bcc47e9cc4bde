using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.DailyRewardQuit;

/// <summary>
/// Takes the day's daily reward from a game server, as the calendar panel does, and stops dead at a chosen step
/// so the test can kill it there; run again with "resume" it starts the game as a player would and prints what it holds.
/// Usage: Quarnel.DailyRewardQuit DATA_DIR SERVER_URL take STEP | resume
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || (args[2] == "take" && args.Length < 4))
        {
            Console.Error.WriteLine("usage: Quarnel.DailyRewardQuit DATA_DIR SERVER_URL take STEP | resume");
            return 2;
        }
        using var host = new EngineHost(new EngineOptions { DataDirectory = args[0], LogToConsole = false });
        ServerManager.UseServer(args[1]);
        if (!Pump(host, GameManager.InitializeAsync()))
        {
            return 1;
        }
        new GameObject("ServerManager").AddComponent<ServerManager>();
        Pump(host, ServerManager.InitializeAsync());
        if (args[2] == "resume")
        {
            Pump(host, DailyRewardGrant.ResumeAsync());
        }
        ServerManager.SendStart(null);
        while (!ServerManager.Initialized)
        {
            host.Frame(1f / 60f);
        }
        if (args[2] == "take")
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"before gems {GameManager.gems} coins {GameManager.coins}"));
            Console.Out.Flush();
            DailyRewardGrant.Step += step =>
            {
                Console.Out.WriteLine(step);
                Console.Out.Flush();
                if (step == args[3])
                {
                    // Held here until the test kills the process.
                    Console.In.ReadLine();
                    Environment.Exit(3);
                }
            };
        }
        if (ServerManager.GetDailyReward() is { } reward)
        {
            Pump(host, DailyRewardGrant.TakeAsync(reward));
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gems {GameManager.gems} coins {GameManager.coins}"));
        Console.Out.Flush();
        return 0;
    }

    private static bool Pump(EngineHost host, Task task)
    {
        while (!task.IsCompleted)
        {
            host.Frame(1f / 60f);
        }
        host.Frame(1f / 60f);
        return task.IsCompletedSuccessfully;
    }
}
