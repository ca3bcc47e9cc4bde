using System.Buffers.Binary;

namespace Quarnel.Tests;

/// <summary>The widget gallery drawn in a real window (under Xvfb on CI).</summary>
public sealed class UiGalleryWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public async Task Gallery_scene_draws_in_a_window_and_saves_a_screenshot(int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // needs a display (CI runs the tests under xvfb-run)
        }
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-gallery-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "gallery.png");
        try
        {
            var (exit, errors) = await GameProcess.RunAsync(["--data-dir", dir, "--scene", "UiGallery", "--window", $"{width}x{height}", "--frames", "10", "--screenshot", shot], "the gallery");
            Assert.True(exit == 0, errors);
            var png = File.ReadAllBytes(shot);
            Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            // Cards, texts and gradients do not compress to almost nothing; a blank frame does.
            Assert.True(png.Length > 30_000, $"the screenshot is only {png.Length} bytes");
            var log = File.ReadAllText(Path.Combine(dir, "logs", "quarnel.log"));
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
