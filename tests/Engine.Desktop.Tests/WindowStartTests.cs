/*
 * Covers starting the desktop window without a display and encoding screenshots as PNG. The first
 * test hides the display variables for the length of one run and reads the returned result; the
 * second takes encoded bytes apart at fixed offsets and inflates the pixel data again.
 */
using Quarnel.Engine.Desktop.Rendering;

namespace Quarnel.Engine.Desktop.Tests;

public sealed class WindowStartTests
{
    [Fact]
    public void WithoutADisplayTheWindowRefusesInOneLinePointingAtHeadless()
    {
        // The two variables choose a display only on Linux, so elsewhere there is nothing to
        // check.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Environment variables belong to the whole process, so both values are kept and put back
        // in the finally block, even when an assertion fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var t = new TestHost();
            var result = DesktopRunner.Run(t.Host, new DesktopOptions());
            Assert.False(result.Opened);
            Assert.Contains("--headless", result.Error);
            Assert.DoesNotContain('\n', result.Error!);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void ScreenshotsAreValidPngFiles()
    {
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            // The 24 bytes run from 0 to 230 without wrapping, so each is distinct and a swapped
            // row or channel would show.
            rgba[i] = (byte)(i * 10);
        }
        var png = PngWriter.Encode(3, 2, rgba);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // IHDR: width 3, height 2, 8 bits, RGBA; then the chunk's CRC over type and data.
        Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The signature takes 8 bytes and the IHDR chunk 25 (length 4, type 4, data 13, CRC 4), so
        // the next chunk starts at 33 and its data at 41.
        var idatLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, 41, idatLength), System.IO.Compression.CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by 3 × 4 colour bytes.
        Assert.Equal(2 * (1 + 12), rows.Length);
        // The second row starts at 13 with its filter byte, so its pixels are at 14 to 25 and must
        // equal the input unchanged.
        Assert.Equal(rgba[12..24], rows[14..26]);
    }
}
