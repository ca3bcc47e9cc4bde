/*
 * Checks crash recovery of the daily reward by running a helper program twice on the same data
 * folder against one loopback server. The first run is killed when it prints the step under test,
 * and the second resumes from what the first left on disk. RunChild drives the helper and picks
 * the balance out of its output, while Scalar reads the server's database directly. The test then
 * compares the client's balance, the server's ledger and the journal file.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Ads;

/// <summary>A player who quits while taking the daily reward gets it exactly once after the restart.</summary>
public sealed partial class DailyRewardQuitTests
{
    [Theory]
    [InlineData("journaled")]
    [InlineData("saved")]
    [InlineData("granted")]
    [InlineData("reported")]
    public void A_kill_at_any_step_of_the_daily_reward_leaves_it_granted_once_after_a_restart(string killAt)
    {
        using var server = LoopbackServer.Start();
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-daily-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (before, lines) = RunChild(dir, server.BaseUrl, "take", killAt);
            // Proves that the kill happened at the wanted step; a helper that ended early would
            // leave nothing to recover from.
            Assert.Contains(killAt, lines);
            var (after, resumed) = RunChild(dir, server.BaseUrl, "resume", null);
            var reward = DayOneCoins(server);
            Assert.True(after is not null, string.Join("\n", resumed));
            // The day-one reward is in coins, so gems must be unchanged and coins higher by
            // exactly what the ledger recorded.
            Assert.Equal((before!.Value.Gems, before.Value.Coins + reward), after!.Value);
            Assert.Equal(1, LedgerRows(server));
            Assert.False(File.Exists(Path.Combine(dir, DailyRewardGrant.JournalFileName)), "the journal is gone once the server has the day");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The amount comes from the server's own row and not from a constant. With no row the scalar
    /// is null, which converts to 0.
    /// </summary>
    private static int DayOneCoins(LoopbackServer server) =>
        (int)Scalar(server, "SELECT coins FROM ledger WHERE context = 'daily-reward'");

    private static long LedgerRows(LoopbackServer server) => Scalar(server, "SELECT COUNT(*) FROM ledger WHERE context = 'daily-reward'");

    private static long Scalar(LoopbackServer server, string sql)
    {
        // Without pooling the file handle is released when the connection is disposed, so it does
        // not get in the way of deleting the server's folder.
        using var conn = new SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db") + ";Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    /// <summary>Runs the helper; in "take" mode it is killed as soon as it reports <paramref name="killAt"/>.</summary>
    private static ((int Gems, int Coins)? Balance, List<string> Lines) RunChild(string dir, string url, string mode, string? killAt)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { HelperPath(), dir, url, mode })
        {
            info.ArgumentList.Add(a);
        }
        if (killAt is not null)
        {
            info.ArgumentList.Add(killAt);
        }
        using var child = Process.Start(info)!;
        var lines = new List<string>();
        (int, int)? balance = null;
        (int, int)? beforeBalance = null;
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline && child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (Balance().Match(line) is { Success: true } m)
            {
                // "before gems 5 coins 100" fills group 1 and sets beforeBalance to (5, 100);
                // "gems 5 coins 350" leaves group 1 empty and sets balance to (5, 350). A later
                // line of the same kind replaces the earlier value.
                var value = (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
                if (m.Groups[1].Success)
                {
                    beforeBalance = value;
                }
                else
                {
                    balance = value;
                }
            }
            if (line == killAt)
            {
                // Kill ends the process without running its cleanup code, so the next run finds
                // only what had been written by this step.
                child.Kill();
                break;
            }
        }
        child.WaitForExit(60_000);
        // A killed run is judged by the balance it had before the reward, a full run by its plain
        // balance line. Either is null if that line never came.
        return (killAt is null ? balance : beforeBalance, lines);
    }

    [GeneratedRegex(@"^(before )?gems (-?\d+) coins (-?\d+)$")]
    private static partial Regex Balance();

    private static string HelperPath()
    {
        // The trailing separator has to go, or GetFileName would return an empty name. From
        // tests/Quarnel.Tests/bin/Debug/<framework> the last two names give framework and
        // configuration, and four levels up is tests. The helper must already be built for the
        // same pair.
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        var testsDir = Path.GetFullPath(Path.Combine(baseDir, "..", "..", "..", ".."));
        return Path.Combine(testsDir, "DailyRewardQuit", "bin", configuration, framework, "Quarnel.DailyRewardQuit.dll");
    }
}
