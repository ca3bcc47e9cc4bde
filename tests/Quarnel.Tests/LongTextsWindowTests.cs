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
            var (exit, errors) = await GameProcess.RunAsync(["--data-dir", dir, "--offline", "--scene", "LongTexts.all", "--window", $"{width}x{height}", "--frames", frames.ToString()], "the long-texts tour");
            Assert.True(exit == 0, errors);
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
