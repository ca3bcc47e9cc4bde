using System.Diagnostics;

namespace Quarnel.Game.Tests;

public class SaveCrashTests
{
    private const int Kills = 300;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(40);

    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_a_whole_old_or_new_record()
    {
        var helper = HelperPath();
        Assert.True(File.Exists(helper), $"The save loop helper was not built at {helper}.");
        var dir = Directory.CreateTempSubdirectory("quarnel-crash-").FullName;
        var path = Path.Combine(dir, "player_data");
        var seed = new PlayerState { guid = Guid.NewGuid(), deviceUuid = Guid.NewGuid() };
        seed.nick = "record 0";
        for (var i = 0; i < 200; i++)
        {
            seed.bestScores[$"level{i:000}"] = new PlayerState.Score(0.5f, true, 0, 0);
        }
        File.WriteAllBytes(path, seed.Encode());
        var random = new Random(6);
        var clock = Stopwatch.StartNew();
        var kills = 0;
        var last = 0;
        var advanced = 0;
        try
        {
            while (kills < Kills && clock.Elapsed < Budget)
            {
                using var child = Process.Start(new ProcessStartInfo("dotnet", [helper, dir])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                })!;
                var ready = child.StandardOutput.ReadLine();
                if (ready != "ready")
                {
                    Assert.Fail($"The helper did not start: {ready} {child.StandardError.ReadToEnd()}");
                }
                Thread.Sleep(random.Next(0, 25));
                child.Kill();
                child.WaitForExit();
                kills++;

                var state = PlayerState.Decode(File.ReadAllBytes(path));
                var n = state.coins;
                Assert.Equal((-n, $"record {n}"), (state.gems, state.nick));
                Assert.Equal(200, state.bestScores.Count);
                Assert.All(state.bestScores.Values, s => Assert.Equal(n % 30000, s.Distance));
                Assert.True(n >= last, $"The record went back from {last} to {n}.");
                advanced += n > last ? 1 : 0;
                last = n;
            }
            Assert.True(kills >= 100, $"Only {kills} kills fitted in the time budget.");
            Assert.True(advanced > kills / 4, $"Saves progressed in only {advanced} of {kills} runs.");

            using var t = new GameTestHost(dir);
            var gm = t.StartGameManager();
            Assert.Equal(last, gm.coins);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static string HelperPath()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        var testsDir = Path.GetFullPath(Path.Combine(baseDir, "..", "..", "..", ".."));
        return Path.Combine(testsDir, "SaveLoop", "bin", configuration, framework, "Quarnel.SaveLoop.dll");
    }
}
