/*
 * Turns pointer, focus and submit events on one star into calls on the StarsScript of its parent
 * object. The star passes itself along so the row can find its position. The row then decides
 * which stars light up and sets highlighted on them, which swaps the sprite; the star itself holds
 * no rating.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>One star of the rating row: shows <see cref="fullSprite"/> while highlighted; forwards its pointer events to the row.</summary>
public sealed class StarScript : Selectable, ISubmitHandler
{
    public Sprite? emptySprite;
    public Sprite? fullSprite;
    public Image? image;
    private StarsScript? parent;
    private bool _highlighted;

    public bool highlighted
    {
        get => _highlighted;
        set
        {
            _highlighted = value;
            if (image is not null)
            {
                image.Sprite = value ? fullSprite : emptySprite;
            }
        }
    }

    /// <summary>
    /// Looked up on first use and then kept. While no row is found the lookup repeats at the next
    /// event, and the event has no effect on any rating.
    /// </summary>
    private StarsScript? Row => parent ??= Transform.Parent?.GameObject.GetComponent<StarsScript>();

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        Row?.OnPointerEnter(this);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Row?.OnPointerExit(this);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Row?.OnPointerDown(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Row?.OnPointerUp(this);
    }

    /// <summary>Keyboard and gamepad focus highlight the stars up to this one.</summary>
    public override void OnSelect()
    {
        base.OnSelect();
        Row?.Preview(this);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Row?.Unpreview(this);
    }

    public void OnSubmit() => Row?.Submit(this);
}
