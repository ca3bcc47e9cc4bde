/*
 * Answers text size and glyph coverage questions from FontLibrary, whose cached faces UiPainter
 * draws with too.
 */
using System.Numerics;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.Desktop.Text;

/// <summary>Measures text with the same fonts the window draws with.</summary>
internal sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var font = fonts.Get(fontSize, style);
        var height = font.LineHeight;
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, height);
        }
        var size = font.MeasureString(text);
        // Text takes at least one full line: a line height of 20 with measured bounds of 14 gives
        // 20.
        return new Vector2(size.X, MathF.Max(height, size.Y));
    }

    public float LineHeight(float fontSize, FontStyle style) => fonts.Get(fontSize, style).LineHeight;

    public bool CanRender(int codePoint) => fonts.Covers(codePoint);
}
