/*
 * Turns a price into visible text and icons in one of two layouts, chosen by whether `tag` is
 * assigned. With it, `SetPrice` writes one label and switches on the matching icon; without it,
 * three separate tags are toggled so that at most one shows. `Create` builds the first layout in
 * code and leaves it hidden, so a caller must pass a price to `SetPrice` before anything appears.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// Shows a <see cref="Price"/>: one tag with a number and the icon of its currency, or (without <see cref="tag"/>)
/// three tags of which only the one for the price's currency is shown.
/// </summary>
public sealed class PriceTag : Behaviour
{
    private const float IconGap = 10f;

    /// <summary>
    /// Being assigned selects the single-tag layout; `cashTag`, `gemsTag`, `coinsTag` and their
    /// texts are then ignored.
    /// </summary>
    public GameObject? tag;
    public Text? text;
    public GameObject? gem;
    public GameObject? gemPlus;
    public GameObject? coin;

    public GameObject? cashTag;
    public Text? cashText;
    public GameObject? gemsTag;
    public Text? gemsText;
    public GameObject? coinsTag;
    public Text? coinsText;

    /// <summary>Shows <paramref name="price"/>; none hides the tag.</summary>
    public void SetPrice(Price? price)
    {
        if (tag is not null)
        {
            tag.SetActive(price is not null);
            if (price is null)
            {
                return;
            }
            // The first positive amount wins, in the order gems, gems plus, coins; anything else
            // counts as cash. With Gems 0, GemsPlus 0 and Coins 500 the kind is 2, so the coin
            // icon and the formatted coins appear.
            var kind = price.Gems > 0 ? 0 : price.GemsPlus > 0 ? 1 : price.Coins > 0 ? 2 : 3;
            if (text is not null)
            {
                text.Content = kind switch
                {
                    0 => Formatters.ToFormattedNumber(price.Gems),
                    1 => Formatters.ToFormattedNumber(price.GemsPlus),
                    2 => Formatters.ToFormattedCoins(price.Coins),
                    _ => price.Cash ?? "",
                };
            }
            // Each icon is set on every call, so one left on by an earlier price goes off. Kind 3
            // matches none of them and the cash string stands alone.
            gem?.SetActive(kind == 0);
            gemPlus?.SetActive(kind == 1);
            coin?.SetActive(kind == 2);
            return;
        }
        var shown = price is not null;
        var cash = shown && !string.IsNullOrEmpty(price!.Cash);
        // Here a non-empty cash string comes first, then coins when Gems is not positive, and gems
        // take what remains. With no cash and Gems 20, only the gems tag shows; a null price makes
        // all three false.
        var coins = shown && !cash && price!.Gems <= 0;
        var gems = shown && !cash && !coins;
        cashTag?.SetActive(cash);
        gemsTag?.SetActive(gems);
        coinsTag?.SetActive(coins);
        if (cash && cashText is not null)
        {
            cashText.Content = price!.Cash!;
        }
        if (coins && coinsText is not null)
        {
            coinsText.Content = Formatters.ToFormattedCoins(price!.Coins);
        }
        if (gems && gemsText is not null)
        {
            gemsText.Content = Formatters.ToFormattedNumber(price!.Gems);
        }
    }

    /// <summary>Builds a single-tag price tag (icon, then number) under <paramref name="parent"/>, hidden until a price is set.</summary>
    public static PriceTag Create(Transform parent, float height = 56f, Color? textColor = null, string name = "Price Tag")
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.SizeDelta = new Vector2(height * 3.4f, height);
        var row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = IconGap;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var fitter = rt.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var pt = rt.GameObject.AddComponent<PriceTag>();
        // The tag is the component's own object, so `SetPrice(null)` hides the whole row, icons
        // included.
        pt.tag = rt.GameObject;
        pt.gem = Icon(rt.Transform, "Gem", MenuArt.Gem(), height);
        pt.gemPlus = Icon(rt.Transform, "Gem Plus", MenuArt.GemPlus(), height);
        pt.coin = Icon(rt.Transform, "Coin", MenuArt.Coin(), height);
        var label = UiFactory.Label(rt.Transform, "", height * 0.72f, textColor ?? UiTheme.OnColor, TextAnchor.MiddleLeft, Quarnel.Engine.Text.FontStyle.Bold, "Text");
        label.Wrap = false;
        label.ShadowColor = UiTheme.TextShadow;
        label.ShadowOffset = new Vector2(0, 2);
        pt.text = label;
        rt.GameObject.SetActive(false);
        return pt;
    }

    private static GameObject Icon(Transform parent, string name, Quarnel.Engine.Rendering.Sprite sprite, float size)
    {
        var rt = UiFactory.CreateRect(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The row controls its children's width and height, so the icon states its size as a
        // preferred size.
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = size;
        e.PreferredHeight = size;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}
