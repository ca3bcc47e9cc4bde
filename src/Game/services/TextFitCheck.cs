using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

/// <summary>After the first layout, checks that each text fits its box; an overflowing one is outlined in red and logged.</summary>
public sealed class TextFitCheck : Behaviour
{
    public List<(string Key, Text Label)> texts = new();

    private readonly List<string> _overflowing = new();

    /// <summary>Keys of the texts that did not fit.</summary>
    public IReadOnlyList<string> Overflowing => _overflowing;

    protected override void Start()
    {
        foreach (var (key, label) in texts)
        {
            if (!Fits(label))
            {
                _overflowing.Add(key);
                Debug.LogWarning($"Text fit: \"{key}\" in {Localization.Language} does not fit its box.");
                Outline(label);
            }
        }
    }

    /// <summary>True when the text's lines fit its rectangle, measured at the pixel size the text is drawn at.</summary>
    public static bool Fits(Text label)
    {
        var size = label.RectTransform.Size;
        var k = label.PixelScale;
        var lines = label.Lines;
        foreach (var line in lines)
        {
            if (TextMetrics.Measure(line, label.FontSize * k, label.Style).X / k > size.X + 0.5f)
            {
                return false;
            }
        }
        return lines.Count * label.LineHeight <= size.Y + 0.5f;
    }

    private static void Outline(Text label)
    {
        var frame = UiFactory.CreateRect("Overflow", label.Transform);
        frame.Stretch(-4f, -4f, -4f, -4f);
        var image = frame.GameObject.AddComponent<Image>();
        image.Color = new Quarnel.Engine.Color(0.9f, 0.15f, 0.1f, 0.35f);
        image.RaycastTarget = false;
    }
}
