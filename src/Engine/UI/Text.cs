using System.Numerics;
using System.Text;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.UI;

/// <summary>
/// A block of text laid out in its rectangle: word wrapping, nine alignments, line spacing. The font size never
/// changes by itself (no best fit): layouts read <see cref="PreferredHeight"/> and grow or shrink around it.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly List<string> _lines = new();
    private string _laidOutContent = "";
    private float _laidOutWidth = -1f;
    private float _laidOutSize;
    private FontStyle _laidOutStyle;
    private bool _laidOutWrap;
    private ITextMeasurer? _laidOutMeasurer;
    private float _laidOutScale;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown ("\n" breaks lines).</summary>
    public string Content { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public FontStyle Style { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wraps words at the rectangle's width when true; otherwise lines run past the edges.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow drawn under the text when its alpha is above zero.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (positive y is down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    public float MinWidth => -1f;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var k = PixelScale;
            var widest = 0f;
            foreach (var line in Content.Split('\n'))
            {
                widest = MathF.Max(widest, TextMetrics.Measure(line, FontSize * k, Style).X / k);
            }
            return MathF.Ceiling(widest);
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    /// <summary>The height of all lines as wrapped at the current width.</summary>
    public float PreferredHeight => MathF.Ceiling(Layout(RectTransform.Size.X).Count * LineHeight);

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public float LineHeight => FontLineHeight(PixelScale) * LineSpacing;

    /// <summary>
    /// Screen pixels per canvas unit where this text is drawn. Texts are measured at the pixel size they are drawn
    /// at, because real fonts do not scale exactly linearly (sizes snap to the rasterizer's steps).
    /// </summary>
    public float PixelScale => MathF.Max(RectTransform.LossyScale.Y, 1e-3f);

    /// <summary>The lines as drawn at the current width.</summary>
    public IReadOnlyList<string> Lines => Layout(RectTransform.Size.X);

    /// <summary>
    /// Splits text into lines no wider than <paramref name="width"/>, breaking where <see cref="LineBreaker"/> allows
    /// (between words; between Chinese and Japanese characters); a piece longer than a line is broken between characters.
    /// </summary>
    public static List<string> WrapLines(string content, float width, float fontSize, FontStyle style)
    {
        var lines = new List<string>();
        bool Fits(string s) => TextMetrics.Measure(s.TrimEnd(' '), fontSize, style).X <= width;
        foreach (var paragraph in content.Split('\n'))
        {
            var line = "";
            foreach (var piece in LineBreaker.Pieces(paragraph))
            {
                var candidate = line + piece;
                if (Fits(candidate) || line.Length == 0 && piece.Trim(' ').Length == 0)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.TrimEnd(' '));
                }
                var rest = LineBreaker.TextElements(piece);
                while (rest.Count > 1 && !Fits(string.Concat(rest)))
                {
                    var cut = rest.Count - 1;
                    while (cut > 1 && !Fits(string.Concat(rest.Take(cut))))
                    {
                        cut--;
                    }
                    lines.Add(string.Concat(rest.Take(cut)).TrimEnd(' '));
                    rest = rest.Skip(cut).ToList();
                }
                line = string.Concat(rest);
            }
            lines.Add(line.TrimEnd(' '));
        }
        return lines;
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var color = FinalColor(context);
        if (color.A <= 0f || Content.Length == 0)
        {
            return;
        }
        var rect = RectTransform.Rect;
        var k = PixelScale;
        var lines = Layout(rect.Width);
        var lineHeight = FontLineHeight(k) * LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.YMax - blockHeight,
        };
        // The glyphs sit in the middle of each line's box, so spacing above 1 adds room evenly above and below.
        var glyphOffset = (lineHeight - FontLineHeight(k)) / 2f;
        var shadow = ShadowColor with { A = ShadowColor.A * color.A };
        foreach (var line in lines)
        {
            var w = TextMetrics.Measure(line, FontSize * k, Style).X / k;
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2f,
                _ => rect.XMax - w,
            };
            var at = new Vector2(x, y + glyphOffset);
            if (shadow.A > 0f)
            {
                context.TextLine(line, at + ShadowOffset, FontSize, Style, Material?.Apply(shadow) ?? shadow);
            }
            context.TextLine(line, at, FontSize, Style, color);
            y += lineHeight;
        }
    }

    private float FontLineHeight(float k) => TextMetrics.LineHeight(FontSize * k, Style) / k;

    private List<string> Layout(float width)
    {
        var k = PixelScale;
        if (k != _laidOutScale || Content != _laidOutContent || width != _laidOutWidth || FontSize != _laidOutSize || Style != _laidOutStyle || Wrap != _laidOutWrap
            || !ReferenceEquals(TextMetrics.Measurer, _laidOutMeasurer))
        {
            _laidOutContent = Content;
            _laidOutWidth = width;
            _laidOutSize = FontSize;
            _laidOutStyle = Style;
            _laidOutWrap = Wrap;
            // Real fonts replace the headless estimate when the window opens.
            _laidOutMeasurer = TextMetrics.Measurer;
            _laidOutScale = k;
            _lines.Clear();
            if (Content.Length > 0)
            {
                // Wrapped in screen pixels: the same sizes the lines are drawn at.
                _lines.AddRange(Wrap ? WrapLines(Content, MathF.Max(width, 1f) * k, FontSize * k, Style) : Content.Split('\n'));
            }
        }
        return _lines;
    }
}
