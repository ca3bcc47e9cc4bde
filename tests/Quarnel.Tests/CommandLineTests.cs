/*
 * Tests the command line at two levels. The parsing tests call CommandLine.Parse in this process
 * and look at its result or its error. The others start the built game through RunGame and judge
 * it by exit code, output and the files it leaves in a data folder of their own.
 */
using System.Diagnostics;

namespace Quarnel.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Some rows are well formed and still refused: 100x100 as a window size, NaN as a number, and
    /// a vehicle without a level. A bare path counts as a file to open only with the .qghost
    /// ending, so ride.ghost is reported as an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames -5", "--frames needs a positive whole number")]
    [InlineData("--frames 1.5", "--frames needs a positive whole number")]
    [InlineData("--seconds abc", "--seconds needs a positive number")]
    [InlineData("--seconds NaN", "--seconds needs a positive number")]
    [InlineData("--window 100x100", "--window needs a size like 1280x720")]
    [InlineData("--window big", "--window needs a size like 1280x720")]
    [InlineData("--server ftp://x", "--server needs an http or https URL")]
    [InlineData("--server http://a --offline", "--server and --offline cannot be used together")]
    [InlineData("--vehicle jeep", "--vehicle needs --level")]
    [InlineData("--open", "--open needs a value")]
    [InlineData("/tmp/ride.ghost", "unknown option \"/tmp/ride.ghost\"")]
    public void Bad_options_are_named_in_one_line(string args, string expected)
    {
        var parsed = CommandLine.Parse(args.Split(' '), out var error);
        // Parse reports failure by returning null together with a message; on success the message
        // is null instead.
        Assert.Null(parsed);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_options_are_parsed()
    {
        var cl = CommandLine.Parse(
            ["--headless", "--frames", "600", "--seconds", "2.5", "--data-dir", "/tmp/x", "--window", "1024x768", "--level", "forest01", "--vehicle", "jeep", "--server", "http://127.0.0.1:8080/"],
            out var error);
        Assert.Null(error);
        Assert.NotNull(cl);
        Assert.True(cl!.Headless);
        Assert.Equal(600, cl.Frames);
        Assert.Equal(2.5f, cl.Seconds);
        Assert.Equal("/tmp/x", cl.DataDir);
        Assert.Equal((1024, 768), cl.Window);
        Assert.Equal("forest01", cl.Level);
        Assert.Equal("jeep", cl.Vehicle);
        // The slash at the end of the given URL is dropped.
        Assert.Equal("http://127.0.0.1:8080", cl.ServerUrl);
    }

    /// <summary>
    /// The ending is matched without regard to case, but the path keeps its spelling. As --offline
    /// takes no value, the word after it is free to be the file.
    /// </summary>
    [Theory]
    [InlineData("--open /home/ana/ride.qghost", "/home/ana/ride.qghost")]
    [InlineData("/home/ana/Ride.QGHOST", "/home/ana/Ride.QGHOST")]
    [InlineData("--offline /tmp/a.qghost", "/tmp/a.qghost")]
    public void A_ghost_file_is_opened_from_open_or_as_the_file_manager_passes_it(string args, string file)
    {
        var cl = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(file, cl!.OpenFile);
    }

    /// <summary>
    /// A answered request exits with 0 and an unusable command line with 2. Both output streams are
    /// joined before the search, so the test does not fix which one carries the text.
    /// </summary>
    [Theory]
    [InlineData("--version", 0, "Quarnel ")]
    [InlineData("--no-such-thing", 2, "quarnel: unknown option")]
    public void The_executable_answers_with_exit_codes(string args, int code, string output)
    {
        var (exit, stdout, stderr) = RunGame(args);
        Assert.Equal(code, exit);
        Assert.Contains(output, stdout + stderr);
    }

    [Fact]
    public void Headless_boot_runs_its_frames_in_a_fresh_data_folder_and_exits_zero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, _, stderr) = RunGame($"--headless --frames 600 --data-dir {dir}");
            Assert.True(exit == 0, stderr);
            // The folder did not exist before, so finding the log proves that the game created the
            // folder and used it.
            Assert.True(File.Exists(Path.Combine(dir, "logs", "quarnel.log")));
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_report_of_a_finished_run_names_its_cause_and_distance()
    {
        const string limit = "";
        const string cause = "finish";
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-report-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "report.json");
        try
        {
            var (exit, _, stderr) = RunGame($"--headless --offline --level forest01 --autopilot {limit} --data-dir {dir} --report {report}");
            // The exit code comes first, so a failed run shows its error output rather than a
            // missing report.
            Assert.True(exit == 0, stderr);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            Assert.Equal(cause, root.GetProperty("cause").GetString());
            Assert.Equal("forest01", root.GetProperty("level").GetString());
            var distance = root.GetProperty("distance").GetSingle();
            var length = root.GetProperty("length").GetSingle();
            Assert.True(distance > 20, $"driven {distance} m");
            // Ties the two facts both ways: a run that names "finish" must have covered the
            // length, and any other cause must have stopped short of it.
            Assert.Equal(cause == "finish", distance >= length);
            Assert.InRange(root.GetProperty("time").GetSingle(), 1, cause == "running" ? 6 : 120);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Runs Quarnel.dll from the test's output folder and returns its exit code with all it wrote.
    /// The arguments are cut at spaces and quotes have no meaning, so no single argument, a path
    /// included, may contain a space.
    /// </summary>
    internal static (int Exit, string Stdout, string Stderr) RunGame(string args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quarnel.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, because a child blocks once a pipe nobody empties
        // is full, and the wait below would then never end in time.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole process tree goes, so nothing started by the game outlives the failed
            // test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + args);
        }
        // The process has ended, but its last output may still be on the way; the results wait for
        // both readers to finish.
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
