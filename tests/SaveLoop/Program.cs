using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.SaveLoop;

/// <summary>
/// Saves the player state in a loop through the game state manager, each record self-consistent (every
/// field derived from one counter), until it is killed. The crash test kills it at random moments.
/// Usage: Quarnel.SaveLoop DATA_DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quarnel.SaveLoop DATA_DIR");
            return 2;
        }
        using var host = new EngineHost(new EngineOptions { DataDirectory = args[0], LogToConsole = false });
        var manager = GameManager.instance;
        if (!Pump(host, manager.InitializeAsync()))
        {
            return 1;
        }
        var start = manager.playerData.coins;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var n = start + 1; ; n++)
        {
            Fill(manager.playerData, n);
            if (!Pump(host, manager.SaveAsync()))
            {
                return 1;
            }
        }
    }

    /// <summary>Makes every stored field of the record follow <paramref name="n"/>, so a mixed record is detectable.</summary>
    public static void Fill(PlayerState state, int n)
    {
        state.coins = n;
        state.gems = -n;
        state.nick = "record " + n.ToString(CultureInfo.InvariantCulture);
        state.bestScores.Clear();
        for (var i = 0; i < 200; i++)
        {
            state.bestScores[$"level{i:000}"] = new PlayerState.Score(0.5f, true, n % 30000, n % 1000);
        }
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
