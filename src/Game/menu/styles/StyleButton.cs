using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;
using UI.Previews;

namespace Styles;

/// <summary>A style in a body-shop grid: its thumbnail, a selection frame, the equipped check and, when not owned, how to get it.</summary>
public sealed class StyleButton : Behaviour
{
    public const float Width = 250;
    public const float Height = 210;

    /// <summary>
    /// Create fills these references after adding the component, so they are null until then and
    /// every use checks for it.
    /// </summary>
    private Image? image;
    private Image? background;
    private GameObject? frame;
    private GameObject? check;
    private GameObject? lockBadge;
    private Text? caption;
    private Button? button;
    private Style? _style;
    /// <summary>
    /// Read only when SetOwned(false) runs; a later change shows at the next such call.
    /// </summary>
    public Color unavailableStyleColor = Color.FromHex("#9AA5B4");

    /// <summary>Raised with the button when the player taps it.</summary>
    public event Action<StyleButton>? onSelected;

    public Button? Button => button;

    /// <summary>
    /// Starts true to match the look Create builds: normal panel colour and hidden lock.
    /// </summary>
    public bool Owned { get; private set; } = true;

    /// <summary>The style shown; setting it asks for a thumbnail of the image's pixel size.</summary>
    public Style? style
    {
        get => _style;
        set
        {
            _style = value;
            // The mark belonged to the previous style, so it goes even when the new one is null.
            check?.SetActive(false);
            if (image is not null)
            {
                image.Enabled = true;
            }
            if (button is not null)
            {
                button.Enabled = true;
            }
            if (caption is not null)
            {
                caption.Content = value is null ? "" : Localization.GetText(value.TitleKey);
            }
            if (value is null || image is null)
            {
                return;
            }
            var target = image;
            PreviewManager.Instance.RequestPreview(value, PixelSize(target), sprite =>
            {
                // Answers can arrive after the tile has moved on: if A is set and then B, A's late
                // sprite fails the reference check and is dropped, while B's is shown.
                if (target != null && sprite is not null && ReferenceEquals(_style, value))
                {
                    target.Sprite = sprite;
                    // The image is transparent while it has no sprite; white makes it visible
                    // without tinting the picture.
                    target.Color = Color.White;
                }
            });
        }
    }

    /// <summary>
    /// Stays true after a style change while the former sprite is still in place; ClearThumbnail
    /// makes it false.
    /// </summary>
    public bool HasThumbnail => image?.Sprite is not null;

    /// <summary>Forgets the thumbnail shown (a benchmark starts the grid over).</summary>
    public void ClearThumbnail()
    {
        if (image is not null)
        {
            image.Sprite = null;
            image.Color = Color.Clear;
        }
    }

    /// <summary>The on-screen pixel size of a UI image (rounded up); a button not laid out yet asks for its own size.</summary>
    public static (int width, int height) PixelSize(Image image)
    {
        var (w, h) = image.GetPixelSize();
        // One missing dimension discards both: 0 by 80 gives 250 by 210.
        return w > 0 && h > 0 ? (w, h) : ((int)Width, (int)Height);
    }

    public void OnClick()
    {
        MenuSounds.Click();
        onSelected?.Invoke(this);
    }

    /// <summary>Shows or hides the selection frame; a selected button cannot be tapped again.</summary>
    public void Selected(bool selected)
    {
        frame?.SetActive(selected);
        if (button is not null)
        {
            button.Interactable = !selected;
        }
    }

    /// <summary>Shows or hides the equipped check mark.</summary>
    public void CheckStyle(bool active) => check?.SetActive(active);

    /// <summary>
    /// Leaves the button's interactability alone, so a tile that is not owned can still be tapped
    /// and selected.
    /// </summary>
    public void SetOwned(bool owned)
    {
        Owned = owned;
        if (background is not null)
        {
            background.Color = owned ? UiTheme.Panel : unavailableStyleColor;
        }
        lockBadge?.SetActive(!owned);
        if (image is not null)
        {
            // Null drops the locked material again when a style becomes owned.
            image.Material = owned ? null : UiMaterial.Locked;
        }
    }

    /// <summary>
    /// The returned tile has no style, a transparent thumbnail, and its frame, check and lock
    /// hidden.
    /// </summary>
    public static StyleButton Create(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "style", UiTheme.Panel, UiTheme.SmallRadius + 6, shadow: false);
        panel.RectTransform.SizeDelta = new Vector2(Width, Height);
        var b = panel.GameObject.AddComponent<StyleButton>();
        b.background = panel;
        var pictureRect = UiFactory.CreateRect("thumbnail", panel.Transform);
        // The 44 inset leaves room for the caption, which takes 6 of offset plus 36 of height, 42
        // in all.
        pictureRect.Stretch(10, 10, 10, 44);
        b.image = pictureRect.GameObject.AddComponent<Image>();
        b.image.Color = Color.Clear;
        b.caption = UiFactory.Label(panel.Transform, "", UiTheme.CaptionSize * 0.9f, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "name");
        b.caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(Width - 16, 36), new Vector2(0.5f, 1));
        b.caption.Wrap = false;
        var frameRect = UiFactory.CreateRect("frame", panel.Transform);
        // Negative insets push the frame 6 units beyond the panel on each side.
        frameRect.Stretch(-6, -6, -6, -6);
        var frameImage = frameRect.GameObject.AddComponent<Image>();
        frameImage.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius + 10, 6);
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = UiTheme.Primary;
        // The frame spans the whole tile, so it must not catch taps meant for the button beneath.
        frameImage.RaycastTarget = false;
        b.frame = frameRect.GameObject;
        b.frame.SetActive(false);
        var checkRect = UiFactory.CreateRect("check", panel.Transform);
        checkRect.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(52, 52), new Vector2(1, 0));
        var checkBack = checkRect.GameObject.AddComponent<Image>();
        checkBack.Sprite = UiTextures.Circle(64);
        checkBack.Color = UiTheme.Success;
        var tick = UiFactory.CreateRect("tick", checkRect.Transform);
        tick.Stretch(10, 10, 10, 10);
        tick.GameObject.AddComponent<Image>().Sprite = UiTextures.Check(64);
        b.check = checkRect.GameObject;
        b.check.SetActive(false);
        var lockRect = UiFactory.CreateRect("lock", panel.Transform);
        // Uses the corner opposite the check horizontally, so the two badges do not overlap.
        lockRect.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(46, 46), new Vector2(0, 0));
        lockRect.GameObject.AddComponent<Image>().Sprite = MenuArt.Lock(64);
        b.lockBadge = lockRect.GameObject;
        b.lockBadge.SetActive(false);
        b.button = panel.GameObject.AddComponent<Button>();
        b.button.TargetGraphic = panel;
        b.button.OnClick.AddListener(b.OnClick);
        return b;
    }
}
