using Quarnel.Engine;

namespace Styles;

/// <summary>The look of one body slot of an outfit: base colour, accent and pattern ("plain", "stripes", "checker", "dots" …).</summary>
public sealed class OutfitPart
{
    public string slot = "";
    public Color color = Color.White;
    public Color accent = Color.Black;
    public string pattern = "plain";
    /// <summary>For the head: hair colour; for limbs: the colour of the far end (gloves, shoes).</summary>
    public Color end = Color.White;
    public bool beard;
    public bool mask;
}
