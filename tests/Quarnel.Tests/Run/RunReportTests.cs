/*
 * Starts a run through the command-line options, ends it early and compares the JSON report with
 * the live manager. No frame runs between the end of the drive and the comparison, so the
 * manager's values still match those reported.
 */
using System.Text.Json;

namespace Quarnel.Tests.Run;

public sealed class RunReportTests
{
    [Fact]
    public void A_run_stopped_by_the_time_limit_before_its_end_is_reported_as_running_with_what_was_driven()
    {
        using var run = new RunHost();
        var report = Path.Combine(run.DataDir, "report.json");
        var options = CommandLine.Parse(["--offline", "--level", "forest01", "--autopilot", "--seconds", "5", "--report", report], out var error)!;
        Assert.Null(error);
        var startup = RunStartup.Begin(options, run.Host);
        run.UntilReal(() => LevelManager.Current is { ready: true }, "level ready");
        var manager = LevelManager.Current!;
        // Some distance must be covered first, or zeros in the report would pass unnoticed.
        run.Until(() => manager.meters > 30, 20 * 60, "driving");

        startup.End(); // what the launcher does when --seconds is up
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("running", root.GetProperty("cause").GetString());
        Assert.Equal("forest01", root.GetProperty("level").GetString());
        Assert.Equal("jeep", root.GetProperty("vehicle").GetString());
        // Distance is reported in whole metres, cut off rather than rounded: 31.7 m gives 31.
        // Progress below is checked against the uncut value.
        Assert.Equal((int)manager.meters, root.GetProperty("distance").GetSingle());
        Assert.Equal(manager.racingTime, root.GetProperty("time").GetSingle(), 3);
        Assert.Equal(manager.meters / manager.length, root.GetProperty("progress").GetSingle(), 3);
        Assert.Null(manager.result);
    }
}
