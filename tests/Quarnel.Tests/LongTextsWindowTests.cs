using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Quarnel.Tests;

/// <summary>The long-texts screen of every language measured with the real fonts, in a window (under Xvfb on CI).</summary>
public sealed class LongTextsWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public async Task Every_language_fits_the_longest_texts_with_the_installed_fonts(int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // needs a display (CI runs the tests under xvfb-run)
        }
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-longtexts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var listed = JsonNode.Parse(File.ReadAllText(Quarnel.Engine.Resources.ContentPath("localization/languages.json")))!.AsArray().Count;
            var frames = (2 * listed + 2) * LongTextsTour.FramesPerLanguage + 5;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(GameLauncher).Assembly.Location, "--data-dir", dir, "--offline", "--scene", "LongTexts.all", "--window", $"{width}x{height}", "--frames", frames.ToString() })
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await p.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the long-texts tour did not stop after its frames");
            }
            Assert.True(p.ExitCode == 0, await err);
            var log = File.ReadAllText(Path.Combine(dir, "logs", "quarnel.log"));
            // Every listed language is offered (an installed font covers its script) and every text fits.
            Assert.DoesNotContain("not offered", log);
            Assert.Contains($"Long texts: {listed} languages checked, 0 texts overflowing.", log);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
