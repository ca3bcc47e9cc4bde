/*
 * Command line of the tool, with results.json as the link between its commands. Table starts one
 * worker process per level and vehicle, and each worker runs Cell and hands its row back as a JSON
 * line on standard output. WriteReport drives nothing: it turns the stored rows into the table and
 * the economy walk and can write both back to the content and the README. Verify then drives the
 * proving runs found in the catalogue. Progress goes to standard error, which keeps standard
 * output free for results, and the exit code tells whether the command succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quarnel.Engine;

namespace Quarnel.AutopilotTool;

/// <summary>
/// Drives levels with the autopilot.
/// "table [--vehicles a,b] [--jobs N] [LEVEL…|hazards]" finds, per level and vehicle, the lowest uniform upgrade level at
/// which the autopilot finishes and keeps the results in tools/Autopilot/results.json (levels and vehicles not
/// named keep their earlier results); "report [--write-catalogue]" prints the Markdown table and the economy walk
/// and, with the flag, writes lengths, checkpoints, star targets, proving vehicles and prices into the catalogue;
/// "cell LEVEL VEHICLE" drives one pair and prints its result as JSON (the table's worker processes run it);
/// "verify" drives every catalogue level with its proving vehicle and fails when one does not finish.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.FirstOrDefault() ?? "table";
        var rest = args.Skip(1).ToList();
        switch (command)
        {
            // With fewer than two arguments "cell" falls through to the usage text and exit code
            // 2.
            case "cell" when rest.Count >= 2:
                Console.WriteLine(JsonSerializer.Serialize(Cell(rest[0], rest[1])));
                return 0;
            case "table":
                return Table(rest);
            case "report":
                return WriteReport(rest.Contains("--write-catalogue"));
            case "verify":
                return Verify();
            default:
                Console.Error.WriteLine("usage: Autopilot table [--vehicles a,b] [--jobs N] [LEVEL…] | report [--write-catalogue] | verify | cell LEVEL VEHICLE");
                return 2;
        }
    }

    /// <summary>Lowest upgrade level that finishes: tries 1, then 11, then halves the gap (a higher level never drives worse in practice).</summary>
    public static Results.Row Cell(string level, string vehicle)
    {
        // Keeps the outcome per upgrade level, so the final Try(hi) returns the run already made
        // instead of driving it again.
        var tried = new Dictionary<int, AutopilotRun.Outcome>();
        AutopilotRun.Outcome Try(int u)
        {
            if (!tried.TryGetValue(u, out var o))
            {
                o = AutopilotRun.Drive(level, u, vehicle);
                tried[u] = o;
                Console.Error.WriteLine($"{level} {vehicle} at {u}: {o.Cause} {o.Distance}/{o.Length:0} m in {o.Time:0.00} s");
            }
            return o;
        }
        var first = Try(1);
        if (first.Cause != "finish")
        {
            var top = Try(CarScript.MaxUpgradeLevel);
            if (top.Cause != "finish")
            {
                // Upgrade 0 marks a level this vehicle cannot finish. The distance is the better
                // of the two runs, while coins and cause come from the run at the top level.
                return new Results.Row(level, vehicle, 0, 0, Math.Max(first.Distance, top.Distance), top.Coins, top.Cause);
            }
            // Level lo has failed and hi has finished throughout the search, so hi is the answer
            // once they are neighbours. With a top level of 11 and 5 as the lowest that finishes:
            // 6 finishes, 3 fails, 4 fails, 5 finishes, and the loop stops at lo 4, hi 5.
            var (lo, hi) = (1, CarScript.MaxUpgradeLevel);
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (Try(mid).Cause == "finish")
                {
                    hi = mid;
                }
                else
                {
                    lo = mid;
                }
            }
            var best = Try(hi);
            return new Results.Row(level, vehicle, hi, MathF.Round(best.Time, 2), best.Distance, best.Coins, "finish");
        }
        return new Results.Row(level, vehicle, 1, MathF.Round(first.Time, 2), first.Distance, first.Coins, "finish");
    }

    private static int Table(List<string> args)
    {
        // Both options must be read before the level names, because Option removes the flag and
        // its value from the list.
        var vehicles = Option(args, "--vehicles")?.Split(',') ?? Catalogue.Vehicles().Select(v => v.Id).ToArray();
        // By default a third of the processors is used, so 8 give 2 jobs. A number below 1 is
        // raised to 1, and text that is not a number falls back to the default.
        var jobs = int.TryParse(Option(args, "--jobs"), out var j) ? Math.Max(1, j) : Math.Max(1, Environment.ProcessorCount / 3);
        var levels = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !vehicles.Contains(a) && !a.All(char.IsDigit)).ToList();
        // "hazards" stands for all the test levels, sorted by name, and can be mixed with ordinary
        // level names.
        if (levels.Remove("hazards"))
        {
            levels.AddRange(LevelFiles.Identifiers().Where(id => id.StartsWith(TestLevels.Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        }
        if (levels.Count == 0)
        {
            levels = Catalogue.Levels().Select(l => l.Id).ToList();
        }
        var cells = levels.SelectMany(l => vehicles.Select(v => (Level: l, Vehicle: v))).ToList();
        // Starts from the stored rows, so pairs not driven this time are still there when the file
        // is saved.
        var results = Results.Load();
        var done = 0;
        var gate = new object();
        Parallel.ForEach(cells, new ParallelOptions { MaxDegreeOfParallelism = jobs }, cell =>
        {
            var row = RunCellProcess(cell.Level, cell.Vehicle);
            // The workers' rows arrive on several threads, while Put and Save both go through the
            // one shared list. Saving after each row keeps the finished cells if a long run is
            // interrupted.
            lock (gate)
            {
                results.Put(row);
                done++;
                Console.Error.WriteLine($"[{done}/{cells.Count}] {row.Level} {row.Vehicle}: {(row.Upgrade > 0 ? $"upgrade {row.Upgrade}, {row.Time:0.00} s" : $"no ({row.Cause} at {row.Distance} m)")}");
                results.Save();
            }
        });
        Console.WriteLine(AutopilotTool.Report.Table(results));
        // The exit code is 0 when each requested level has a vehicle that finishes it. Stored rows
        // of vehicles left out of this run count too.
        return results.Rows.Where(r => levels.Contains(r.Level)).GroupBy(r => r.Level).All(g => g.Any(r => r.Upgrade > 0)) ? 0 : 1;
    }

    /// <summary>Each cell runs in its own process: the engine host is one per process.</summary>
    private static Results.Row RunCellProcess(string level, string vehicle)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When started through "dotnet", the process path is that host and not the tool, so the
        // tool's assembly has to come first among the arguments.
        if (Path.GetFileNameWithoutExtension(self) is "dotnet")
        {
            start.ArgumentList.Add(dll);
        }
        foreach (var a in new[] { "cell", level, vehicle })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang both processes once the worker fills the pipe nobody is
        // reading.
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The row is a single-line JSON object, so the last line that starts with a brace is taken
        // and other output is ignored.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (process.ExitCode != 0 || line is null)
        {
            // A failed worker becomes a row with upgrade 0 and the last line of its error output
            // as the cause. The other cells carry on, and the row replaces an earlier result of
            // the same pair.
            return new Results.Row(level, vehicle, 0, 0, 0, 0, "error: " + stderr.Result.Split('\n').LastOrDefault(l => l.Length > 0));
        }
        return JsonSerializer.Deserialize<Results.Row>(line)!;
    }

    private static int WriteReport(bool write)
    {
        var results = Results.Load();
        var walk = Economy.Walk(results);
        Console.WriteLine(AutopilotTool.Report.Table(results));
        Console.WriteLine();
        Console.WriteLine(walk.Text);
        if (write)
        {
            Catalogue.Write(results, walk);
            WriteReadme(AutopilotTool.Report.Table(results), walk.Text);
        }
        // A stalled walk gives exit code 1, but the catalogue and the README have been written by
        // then if the flag was set.
        return walk.Stalled ? 1 : 0;
    }

    /// <summary>Replaces the results section of the tool's README with the table and the walk.</summary>
    private static void WriteReadme(string table, string walk)
    {
        var path = Resources.ContentPath("../tools/Autopilot/README.md");
        var text = File.ReadAllText(path);
        const string open = "<!-- results -->";
        const string close = "<!-- /results -->";
        var a = text.IndexOf(open, StringComparison.Ordinal);
        var b = text.IndexOf(close, StringComparison.Ordinal);
        // Covers a missing opening marker, a missing closing marker (b is -1) and markers in the
        // wrong order.
        if (a < 0 || b < a)
        {
            Console.Error.WriteLine("README.md has no results section; left as it is");
            return;
        }
        // The new section contains both markers again, so the next report can find it. The table
        // ends with a line break of its own, which leaves the blank line Markdown needs before the
        // next heading.
        var section = string.Create(CultureInfo.InvariantCulture, $"""
            {open}
            ## Results ({DateTime.UtcNow:yyyy-MM-dd}, this machine)

            Lowest uniform upgrade level at which each vehicle finishes each level, and its race time; "no" when it
            does not finish at any level. Times are single runs: a repeat can differ by a few seconds where the
            autopilot has to rock itself free.

            {table}
            ### Economy walk

            {walk}
            {close}
            """);
        // Text before the opening marker and after the closing one is kept as it was.
        AtomicFile.WriteAllText(path, text[..a] + section + text[(b + close.Length)..]);
    }

    private static int Verify()
    {
        // Levels are driven one after another in this process; Drive disposes its host before the
        // next one is created.
        var failed = 0;
        foreach (var level in Catalogue.Levels())
        {
            // A level without a proving run counts as a failure, since nothing shows that it can
            // be finished.
            if (level.Proving is not { } proving)
            {
                Console.WriteLine($"{level.Id}: no proving vehicle in the catalogue");
                failed++;
                continue;
            }
            var o = AutopilotRun.Drive(level.Id, proving.Upgrade, proving.Vehicle);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.Id} {proving.Vehicle} at {proving.Upgrade}: {o.Cause} {o.Distance} m in {o.Time:0.00} s"));
            failed += o.Cause == "finish" ? 0 : 1;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns the value after the flag and takes both out of the caller's list. If the flag is the
    /// last argument it has no value: the result is null and the flag stays in the list, where
    /// Table skips it because of its dashes.
    /// </summary>
    private static string? Option(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count)
        {
            return null;
        }
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }
}
