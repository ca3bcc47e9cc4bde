namespace Quarnel.Engine.UI;

/// <summary>How a canvas maps the 1920×1080 reference onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The largest scale that keeps the whole reference visible; the extra room goes to the wider axis.</summary>
    Expand,

    /// <summary>A logarithmic blend between matching the width (0) and matching the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
}
