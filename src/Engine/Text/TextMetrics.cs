using System.Numerics;
using System.Text;

namespace Quarnel.Engine.Text;

/// <summary>The text measurer in use, with a deterministic estimate for headless hosts.</summary>
public static class TextMetrics
{
    /// <summary>The backend installs its font-based measurer here.</summary>
    public static ITextMeasurer Measurer { get; set; } = new EstimatingTextMeasurer();

    /// <summary>
    /// The language texts are shown in (a code such as "zh-Hans"), or none. A backend may pick the faces of a script
    /// by it: Chinese and Japanese share the ideographs' code points but draw some of them differently.
    /// </summary>
    public static string? Language { get; set; }

    public static Vector2 Measure(string text, float fontSize, FontStyle style = FontStyle.Normal) => Measurer.Measure(text, fontSize, style);

    public static float LineHeight(float fontSize, FontStyle style = FontStyle.Normal) => Measurer.LineHeight(fontSize, style);

    /// <summary>An estimate: average glyph widths of a sans-serif face, wider for bold and for wide scripts.</summary>
    public sealed class EstimatingTextMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style)
        {
            var em = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                var c = rune.Value;
                var category = Rune.GetUnicodeCategory(rune);
                if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark or System.Globalization.UnicodeCategory.Format)
                {
                    continue; // accents, vowel signs above and below, joiners: no width of their own
                }
                em += category == System.Globalization.UnicodeCategory.SpacingCombiningMark ? 0.3f : c switch
                {
                    ' ' => 0.28f,
                    'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                    'm' or 'w' or 'M' or 'W' => 0.85f,
                    >= 'A' and <= 'Z' => 0.66f,
                    >= 0x1100 => 1.0f,
                    _ => 0.55f,
                };
            }
            if (style is FontStyle.Bold or FontStyle.BoldItalic)
            {
                em *= 1.06f;
            }
            return new Vector2(em * fontSize, LineHeight(fontSize, style));
        }

        public float LineHeight(float fontSize, FontStyle style) => fontSize * 1.2f;

        public bool CanRender(int codePoint) => true;
    }
}
