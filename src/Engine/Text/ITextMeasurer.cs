using System.Numerics;

namespace Quarnel.Engine.Text;

/// <summary>Measures text as it will be drawn. The window backend supplies the real fonts; headless hosts use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);

    /// <summary>Distance between two baselines in pixels.</summary>
    float LineHeight(float fontSize, FontStyle style);

    /// <summary>True when some installed font has a glyph for the character.</summary>
    bool CanRender(int codePoint);
}
