/*
 * Checks that killing a process in the middle of a save leaves a readable, consistent player file.
 * Parallel lanes each seed a folder, then repeatedly start the helper, kill it after a short
 * random delay and decode what is on disk. The lanes share one stopwatch and one kill counter.
 * Afterwards the game manager is started on each folder and must load the last record seen.
 */
using System.Diagnostics;

namespace Quarnel.Game.Tests;

public class SaveCrashTests
{
    /// <summary>
    /// A total for all lanes together, not for each one.
    /// </summary>
    private const int Kills = 300;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(40);

    /// <summary>Children killed side by side, each saving into a folder of its own: starting a process dominates each kill.</summary>
    private const int Lanes = 4;

    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_a_whole_old_or_new_record()
    {
        var helper = HelperPath();
        Assert.True(File.Exists(helper), $"The save loop helper was not built at {helper}.");
        var clock = Stopwatch.StartNew();
        var kills = 0;
        var results = new (int Kills, int Advanced, int Last, string Dir)[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            // Interlocked makes each ticket unique across lanes. The counter may pass the limit,
            // but tickets above it are refused.
            results[lane] = RunLane(helper, lane, clock, () => Interlocked.Increment(ref kills) <= Kills);
        });
        try
        {
            var total = results.Sum(r => r.Kills);
            Assert.True(total >= 100, $"Only {total} kills fitted in the time budget.");
            foreach (var (laneKills, advanced, last, dir) in results)
            {
                // Guards against kills that always land before a save completes: with 75 kills, 75
                // / 4 is 18, so at least 19 runs must have advanced.
                Assert.True(advanced > laneKills / 4, $"Saves progressed in only {advanced} of {laneKills} runs.");
                using var t = new GameTestHost(dir);
                var gm = t.StartGameManager();
                Assert.Equal(last, gm.coins);
                Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            }
        }
        finally
        {
            foreach (var r in results)
            {
                if (r.Dir is not null && Directory.Exists(r.Dir))
                {
                    Directory.Delete(r.Dir, recursive: true);
                }
            }
        }
    }

    /// <summary>Starts the saving child, kills it at a random moment and checks the file, until the budget is spent.</summary>
    private static (int Kills, int Advanced, int Last, string Dir) RunLane(string helper, int lane, Stopwatch clock, Func<bool> takeKill)
    {
        var dir = Directory.CreateTempSubdirectory("quarnel-crash-").FullName;
        var path = Path.Combine(dir, "player_data");
        // The seed already meets the checks in the loop for n = 0, so a kill before the first save
        // passes too.
        var seed = new PlayerState { guid = Guid.NewGuid(), deviceUuid = Guid.NewGuid() };
        seed.nick = "record 0";
        for (var i = 0; i < 200; i++)
        {
            seed.bestScores[$"level{i:000}"] = new PlayerState.Score(0.5f, true, 0, 0);
        }
        File.WriteAllBytes(path, seed.Encode());
        // A separate fixed seed per lane gives each its own repeatable series of delays.
        var random = new Random(6 + lane);
        var kills = 0;
        var last = 0;
        var advanced = 0;
        // The clock is tested first, so no ticket is used up once time has run out.
        while (clock.Elapsed < Budget && takeKill())
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [helper, dir])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Blocks until the child reports ready, which keeps process startup out of the random
            // delay.
            var ready = child.StandardOutput.ReadLine();
            if (ready != "ready")
            {
                Assert.Fail($"The helper did not start: {ready} {child.StandardError.ReadToEnd()}");
            }
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            // The file is read only after the child is gone, so nothing is still writing to it.
            child.WaitForExit();
            kills++;

            var state = PlayerState.Decode(File.ReadAllBytes(path));
            var n = state.coins;
            // All fields derive from one number: record 7 has 7 coins, -7 gems, nick "record 7"
            // and distance 7 in all 200 scores. A mix of two saves would break one of these.
            Assert.Equal((-n, $"record {n}"), (state.gems, state.nick));
            Assert.Equal(200, state.bestScores.Count);
            Assert.All(state.bestScores.Values, s => Assert.Equal(n % 30000, s.Distance));
            // Equal is allowed, because the kill may come before a new save takes effect.
            Assert.True(n >= last, $"The record went back from {last} to {n}.");
            advanced += n > last ? 1 : 0;
            last = n;
        }
        return (kills, advanced, last, dir);
    }

    private static string HelperPath()
    {
        // With a trailing separator, GetFileName would return an empty name instead of the
        // framework folder.
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        // Four levels up passes the framework, configuration, bin and project folders, ending in
        // the folder that also holds SaveLoop.
        var testsDir = Path.GetFullPath(Path.Combine(baseDir, "..", "..", "..", ".."));
        return Path.Combine(testsDir, "SaveLoop", "bin", configuration, framework, "Quarnel.SaveLoop.dll");
    }
}
