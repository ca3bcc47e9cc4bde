/*
 * Builds the object tree shared by the gem screen's cards and keeps references to the parts that
 * change later. Create lays out the frame, band, picture, title, amount and tag in fixed sizes,
 * attaches the component of type T and fills its fields. A subclass's factory calls it first, then
 * sets the amount and tag texts, which start out empty.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

namespace UI.Store;

/// <summary>A card of the gem screen: a picture, a title, an amount, a tag (the price or "free") and a waiting time.</summary>
public class StoreCard : Behaviour
{
    /// <summary>
    /// These fields are null until Create assigns them; a card made by adding the component
    /// directly has none of them, hence the null checks in subclasses.
    /// </summary>
    public Button? button;
    public Text? title;
    public Text? amount;
    public GameObject? priceTag;
    public Text? priceText;
    public Text? waitTime;
    public Image? image;
    public Image? amountIcon;

    /// <summary>Builds a card in the game's look under <paramref name="parent"/>.</summary>
    protected static T Create<T>(Transform parent, string name, string titleText, Quarnel.Engine.Rendering.Sprite picture, Color band) where T : StoreCard, new()
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.SizeDelta = new Vector2(440, 560);
        var frame = UiFactory.Panel(rt.Transform, "Frame");
        frame.RectTransform.Stretch();
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        var top = UiFactory.Panel(frame.Transform, "Band", band, UiTheme.PanelRadius, shadow: false);
        // The parts share a height of 560 without overlapping: band 12 to 262, title 276 to 332,
        // amount 340 to 420, tag 448 to 532 (560 - 28 - 84 to 560 - 28).
        top.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(416, 250), new Vector2(0.5f, 0));
        // The band, glow, picture, gem and tag images opt out of raycasts, leaving the frame, the
        // button's target graphic, to take the pointer.
        top.RaycastTarget = false;
        var glow = UiFactory.CreateRect("Glow", top.Transform);
        glow.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = AdArt.Glow();
        glowImage.Color = Color.White.WithAlpha(0.35f);
        glowImage.RaycastTarget = false;
        var pic = UiFactory.CreateRect("Picture", top.Transform);
        pic.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 190));
        var picImage = pic.GameObject.AddComponent<Image>();
        picImage.Sprite = picture;
        picImage.PreserveAspect = true;
        picImage.RaycastTarget = false;
        var heading = UiFactory.Label(frame.Transform, titleText, 40, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        heading.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 276), new Vector2(400, 56), new Vector2(0.5f, 0));
        var amountRow = UiFactory.CreateRect("Amount", frame.Transform);
        amountRow.Place(new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(400, 80), new Vector2(0.5f, 0));
        var gem = UiFactory.CreateRect("Gem", amountRow.Transform);
        gem.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(68, 68));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem(128);
        gemImage.RaycastTarget = false;
        var amountText = UiFactory.Label(amountRow.Transform, "", 60, MenuArt.GemDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Count");
        // The gem spans -94 to -26 around the row's centre and this label starts at 80 - 100 =
        // -20, so left-aligned digits begin 6 units after the gem, whatever their number.
        amountText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 0), new Vector2(200, 80));
        var tag = UiFactory.Panel(frame.Transform, "Tag", UiTheme.Success, UiTheme.ButtonRadius, shadow: false);
        tag.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 84), new Vector2(0.5f, 1));
        tag.RaycastTarget = false;
        var tagText = UiFactory.Label(tag.Transform, "", 36, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Tag Text");
        tagText.RectTransform.Stretch();
        var wait = UiFactory.Label(frame.Transform, "", 40, UiTheme.InkMuted, TextAnchor.MiddleCenter, FontStyle.Bold, "Wait Time");
        // Shares the tag's anchor, offset and height, so the two would overlap if both had text;
        // GiftCard activates one and deactivates the other.
        wait.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(360, 84), new Vector2(0.5f, 1));
        // The fields are filled only after AddComponent returns, so a subclass's constructor, or
        // anything else run during that call, finds them null.
        var card = rt.GameObject.AddComponent<T>();
        card.button = button;
        card.title = heading;
        card.amount = amountText;
        card.priceTag = tag.GameObject;
        card.priceText = tagText;
        card.waitTime = wait;
        card.image = picImage;
        card.amountIcon = gemImage;
        return card;
    }
}
