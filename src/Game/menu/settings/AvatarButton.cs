/*
 * Builds and drives one tile of a portrait picker. Create assembles the object tree, fills the
 * public fields and connects the button to OnClick, so the fields stay null on an instance made
 * any other way. A tap runs OnClick, which marks this tile and hands it to the listeners of
 * onSelected. Neighbouring tiles are not touched, so clearing the previous choice falls to a
 * listener calling SetSelected(false) on it.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>One portrait of the profile editor's grid: a tap plays the click, selects it (frame and check shown) and raises <see cref="onSelected"/>.</summary>
public sealed class AvatarButton : Behaviour
{
    public Image? image;
    public GameObject? check;
    public GameObject? frame;
    public Button? button;
    public event Action<AvatarButton>? onSelected;

    /// <summary>The name of the portrait shown.</summary>
    public string avatar = "";

    public bool Selected { get; private set; }

    public void OnClick()
    {
        AudioManager.PlayClick();
        // Selection comes before the event, so listeners already find Selected true here. A tap on
        // a selected tile raises the event again.
        SetSelected(true);
        onSelected?.Invoke(this);
    }

    public void SetSprite(Sprite sprite)
    {
        // The name is kept even without an image; for registered portraits it is the bare number,
        // such as "07".
        avatar = sprite.Name;
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        check?.SetActive(selected);
        frame?.SetActive(selected);
    }

    public static AvatarButton Create(Transform parent, Sprite sprite)
    {
        var rt = UiFactory.CreateRect("Avatar " + sprite.Name, parent);
        rt.SizeDelta = new Vector2(120, 120);
        var frameImage = UiFactory.CreateRect("Frame", rt);
        frameImage.Stretch(-8, -8, -8, -8);
        var ring = frameImage.GameObject.AddComponent<Image>();
        ring.Sprite = UiTextures.Ring(128, 12);
        ring.Color = UiTheme.Primary;
        // The ring, disc and tick ignore raycasts, so they cannot take taps meant for the picture
        // beneath.
        ring.RaycastTarget = false;
        var pictureRect = UiFactory.CreateRect("Picture", rt);
        pictureRect.Stretch();
        var picture = pictureRect.GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = picture;
        var checkRect = UiFactory.CreateRect("Check", rt);
        checkRect.Place(new Vector2(1, 0), new Vector2(4, -4), new Vector2(44, 44), new Vector2(1, 0));
        var checkDisc = checkRect.GameObject.AddComponent<Image>();
        checkDisc.Sprite = UiTextures.Circle(64);
        checkDisc.Color = UiTheme.Primary;
        checkDisc.RaycastTarget = false;
        var tickRect = UiFactory.CreateRect("Tick", checkRect);
        tickRect.Stretch(9, 9, 9, 9);
        var tick = tickRect.GameObject.AddComponent<Image>();
        tick.Sprite = UiTextures.Check(64);
        tick.RaycastTarget = false;
        var result = rt.GameObject.AddComponent<AvatarButton>();
        result.image = picture;
        result.frame = frameImage.GameObject;
        result.check = checkRect.GameObject;
        result.button = button;
        result.SetSprite(sprite);
        // New objects start active, so this hides the frame and check until the first selection.
        result.SetSelected(false);
        button.OnClick.AddListener(result.OnClick);
        return result;
    }
}
