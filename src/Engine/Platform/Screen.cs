namespace Quarnel.Engine;

/// <summary>The size of the drawing surface in pixels. The window backend keeps it current; headless hosts default to 1280×720.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>The part of the screen not covered by notches or system bars (the whole screen on the desktop).</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 1280, 720);

    public static bool FullScreen { get; set; }

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Raised after the size changed.</summary>
    public static event Action? Resized;

    /// <summary>Sets the size (the backend on a resize; tests to try other aspects).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a screen size.");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        Resized?.Invoke();
    }
}
