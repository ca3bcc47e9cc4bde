namespace Quarnel.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen. After <see cref="Camera.Render"/> the pixels are
/// read back with <see cref="ReadPixels()"/> (rows top to bottom, straight alpha), e.g. for a snapshot.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 24, int antiAliasing = 1)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1×1 to 8192×8192, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        DepthBits = depthBits;
        AntiAliasing = Math.Max(1, antiAliasing);
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    /// <summary>Samples per pixel (1, 2, 4 or 8).</summary>
    public int AntiAliasing { get; }

    /// <summary>What the last render left, RGBA rows top to bottom; the backend fills it after each render.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped each time a camera rendered into it.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>A new texture holding the last rendered picture.</summary>
    public Texture2D ReadPixels()
    {
        var t = new Texture2D(Width, Height, Name);
        CopyTo(t);
        return t;
    }

    /// <summary>Copies the last rendered picture into a texture of the same size.</summary>
    public void CopyTo(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width != Width || target.Height != Height)
        {
            throw new ArgumentException($"Texture is {target.Width}×{target.Height}, the render texture {Width}×{Height}.", nameof(target));
        }
        Buffer.BlockCopy(Pixels, 0, target.Pixels, 0, Pixels.Length);
        target.Apply();
    }

    internal void Fill(Color c)
    {
        var r = (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255);
        var g = (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255);
        var b = (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255);
        var a = (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255);
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }
}
