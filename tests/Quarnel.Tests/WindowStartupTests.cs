/*
 * Launches the game assembly in a child process through dotnet and checks its exit code, its error
 * text and the picture it saves. RunGame does the launching for all three tests and can hide the
 * display from the child. Each test gives the game its own GUID-named data folder and clears it
 * away afterwards, so runs do not see each other's data.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Quarnel.Tests;

/// <summary>The executable started as a player would: a window with a screenshot, or a clear refusal without a display.</summary>
public sealed class WindowStartupTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Returns only after the child has ended, with its exit code and all it printed. A child still
    /// running after two minutes is killed with its descendants and reported as a TimeoutException.
    /// </summary>
    private static (int Code, string Out, string Err) RunGame(bool withDisplay, params string[] args)
    {
        var exe = typeof(GameLauncher).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // The start info begins with a copy of this process's environment, so removing the
        // variables hides the display from the child alone and leaves HasDisplay unchanged.
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child blocked on a full output pipe would run
        // into the time-out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop after its frames");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void WithoutADisplayPlainStartUpPrintsOneLineAndFails()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "quarnel-nodisplay-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = RunGame(false, "--data-dir", data, "--frames", "3");
        Assert.Equal(1, code);
        // Trim drops the final line break, which would otherwise make Split return a second, empty
        // element and fail the one-line check.
        var lines = err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void TheDemoSceneOpensInAWindowAndSavesAScreenshot()
    {
        if (!HasDisplay)
        {
            return; // needs a display (CI runs the tests under xvfb-run)
        }
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var (code, _, err) = RunGame(true, "--data-dir", dir, "--scene", "RenderDemo", "--window", "640x360", "--frames", "5", "--screenshot", shot);
            Assert.True(code == 0, err);
            var png = File.ReadAllBytes(shot);
            // Width and height are the first two big-endian fields of the PNG's IHDR chunk, at
            // bytes 16 and 20.
            Assert.Equal(640, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(360, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // A picture of sky, hills, terrain and text does not compress to almost nothing.
            Assert.True(png.Length > 20_000, $"the screenshot is only {png.Length} bytes");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        var data = Path.Combine(Path.GetTempPath(), "quarnel-scene-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = RunGame(false, "--data-dir", data, "--headless", "--scene", "NoSuchScene", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("NoSuchScene", err);
        // The data folder is not guaranteed to exist after a refusal, and Directory.Delete throws
        // when its target is missing.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
