/*
 * Shows one text row per style kind and overwrites it whenever Show gets a style of that kind.
 * Create builds the panel and fills the row fields; until then Show does nothing and Shown returns
 * null.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Styles;

/// <summary>A development overlay of the body shop (preference "DebugStyleIdentifiers"): the asset name of the last style tried of each kind.</summary>
public sealed class DebugStyleIdentifiers : Behaviour
{
    private Text? livery;
    private Text? outfit;
    private Text? headgear;

    /// <summary>
    /// Any kind other than "livery" or "outfit" reads the headgear row, the same default that Show
    /// uses.
    /// </summary>
    public string? Shown(string kind) => (kind switch { "livery" => livery, "outfit" => outfit, _ => headgear })?.Content;

    public void Show(Style style)
    {
        var text = style switch { VehicleLivery => livery, Outfit => outfit, _ => headgear };
        if (text is not null)
        {
            text.Content = style.Kind + ": " + style.name;
        }
    }

    public static DebugStyleIdentifiers Create(Transform parent)
    {
        var rt = UiFactory.CreateRect("style identifiers", parent);
        rt.Place(new Vector2(0, 1), new Vector2(48, -170), new Vector2(520, 120), new Vector2(0, 1));
        var overlay = rt.GameObject.AddComponent<DebugStyleIdentifiers>();
        Text Row(int i)
        {
            var t = UiFactory.Label(rt.Transform, "", UiTheme.CaptionSize, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Normal, "row " + i);
            // Rows are 36 apart and 34 high, so the three take 2 * 36 + 34 = 106 of the panel's
            // 120.
            t.RectTransform.Place(Vector2.Zero, new Vector2(0, i * 36), new Vector2(520, 34), Vector2.Zero);
            return t;
        }
        overlay.livery = Row(0);
        overlay.outfit = Row(1);
        overlay.headgear = Row(2);
        return overlay;
    }
}
