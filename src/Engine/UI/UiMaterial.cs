namespace Quarnel.Engine.UI;

/// <summary>A colour treatment for graphics: desaturation and dimming, used for the grey "locked" look.</summary>
public sealed class UiMaterial
{
    /// <summary>The locked look: fully grey and a little darker.</summary>
    public static readonly UiMaterial Locked = new() { Saturation = 0f, Brightness = 0.85f };

    /// <summary>0 draws grey, 1 keeps the colours.</summary>
    public float Saturation { get; init; } = 1f;

    public float Brightness { get; init; } = 1f;

    /// <summary>True when textures must be drawn through their grey copies.</summary>
    public bool Greys => Saturation < 1f;

    public Color Apply(Color c)
    {
        var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        var s = Mathf.Clamp01(Saturation);
        return new Color(
            (grey + (c.R - grey) * s) * Brightness,
            (grey + (c.G - grey) * s) * Brightness,
            (grey + (c.B - grey) * s) * Brightness,
            c.A);
    }
}
