/*
 * Starts the headless game as its own process, signals it once the level has loaded, and judges
 * the shutdown by exit code, log and saved files. The data folder is the view into the running
 * game: crash.log tells when it is ready, quarnel.log what it did on the signal. At the end a
 * process still alive is killed before its folder is deleted.
 */
using System.Diagnostics;

namespace Quarnel.Tests;

/// <summary>SIGTERM and SIGINT end the game as closing its window does: saved, server stopped, exit code 0.</summary>
public sealed class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_quit_signal_during_a_run_with_the_embedded_server_saves_and_exits_with_zero(string signal)
    {
        // Elsewhere the test passes without checking anything, as it relies on POSIX signals and
        // the kill command.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "quarnel-signal-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(GameLauncher).Assembly.Location, "--headless", "--data-dir", data, "--level", "forest01" })
        {
            psi.ArgumentList.Add(a);
        }
        using var game = Process.Start(psi)!;
        // Both streams are read from the start, since a full pipe would block the game; only
        // stderr is looked at later.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(data, "logs", "quarnel.log");
        var breadcrumbs = Path.Combine(data, "crash.log");
        try
        {
            // The run is ready (with the embedded server up) once the level has loaded.
            Quarnel.TestKit.RealWait.Until(() => File.Exists(breadcrumbs) && ReadShared(breadcrumbs).Contains("Level Manager: Level loaded.", StringComparison.Ordinal), "the run started");
            Assert.True(File.Exists(Path.Combine(data, "server", "quarnel-server.db")), "the embedded server runs");

            // Process.Kill would end the game at once with no chance to save, so the signal is
            // sent with the kill command.
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
            Assert.True(game.WaitForExit(60_000), "the game quit after SIG" + signal);
            Assert.Equal(0, game.ExitCode);
            var text = ReadShared(log);
            Assert.Contains($"SIG{signal} received", text, StringComparison.Ordinal);
            Assert.Contains("ran ", text, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "player_data")));
            Assert.DoesNotContain("Unhandled", await stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
            // A folder that cannot be removed because of an I/O error is left behind rather than
            // failing the test.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The game may still hold the file open for writing, so the reader has to allow that. Sharing
    /// for reading only, as File.ReadAllText does, could clash with the writer.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
