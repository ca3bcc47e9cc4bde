/*
 * Moves a ScrollRect's content between fixed horizontal offsets, one per page, at once through
 * page or as a glide through ScrollTo. LateUpdate advances the glide while scrolling is true;
 * starting a drag or setting page ends it, and the end of a drag starts a new one. Both kinds of
 * move raise the ScrollRect's OnValueChanged, so its listeners can follow the content. The owner
 * fills positions and also decides what a wheel step does, because the wheel only raises onWheel.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>Makes a horizontal scroll view snap to pages: a drag ends on the nearest page (thrown by its speed), the wheel turns a page.</summary>
public sealed class PagedScrollRect : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollRect? scrollRect;
    public float scrollDuration = 0.25f;

    /// <summary>The content's x offset for each page.</summary>
    public float[] positions = [0];

    private bool scrolling;
    private float startTime;
    private float startPosition;
    private float targetPosition;

    /// <summary>Raised when the wheel asks for the next (+1) or previous (−1) page.</summary>
    public Action<int>? onWheel;

    public bool IsScrolling => scrolling;

    public float scrollPosition
    {
        get => scrollRect?.Content?.AnchoredPosition.X ?? 0;
        private set
        {
            if (scrollRect?.Content is { } content)
            {
                content.AnchoredPosition = new Vector2(value, content.AnchoredPosition.Y);
            }
        }
    }

    public int page
    {
        get => Nearest(scrollPosition);
        set
        {
            if (value < 0 || value >= positions.Length)
            {
                return;
            }
            // Ends a running glide, which would otherwise overwrite the new offset in the next
            // LateUpdate.
            scrolling = false;
            scrollPosition = positions[value];
            scrollRect?.StopMovement();
            RaiseChanged();
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => scrolling = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        var velocity = scrollRect?.Velocity.X ?? 0;
        // Aims where half a second at the release speed would lead. With pages at 0 and -1000,
        // letting go at -300 with a speed of -1000 gives -800, so page 1 wins although page 0 was
        // nearer. The speed is read first because ScrollTo stops the movement.
        ScrollTo(Nearest(scrollPosition + velocity * 0.5f));
    }

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta;
        // The stronger axis counts, the vertical one on a tie; a negative Y or a positive X asks
        // for the next page.
        var amount = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? -d.Y : d.X;
        if (amount != 0)
        {
            onWheel?.Invoke(amount > 0 ? 1 : -1);
        }
    }

    /// <summary>Glides to <paramref name="target"/> over <see cref="scrollDuration"/>.</summary>
    public void ScrollTo(int target)
    {
        // Without pages the upper bound below would be -1, and Math.Clamp throws when the bounds
        // are reversed.
        if (positions.Length == 0)
        {
            return;
        }
        target = Math.Clamp(target, 0, positions.Length - 1);
        startTime = Time.UnscaledTime;
        startPosition = scrollPosition;
        targetPosition = positions[target];
        scrollRect?.StopMovement();
        scrolling = true;
    }

    protected override void LateUpdate()
    {
        if (!scrolling)
        {
            return;
        }
        // Unscaled time keeps the glide running while the game's time is stopped. A duration of 0
        // or less skips the division and finishes in one step.
        var t = scrollDuration > 0 ? Math.Clamp((Time.UnscaledTime - startTime) / scrollDuration, 0, 1) : 1;
        // Starts fast and slows down: at t = 0.5 the content has covered 1 - 0.25 = 0.75 of the
        // way.
        var eased = 1 - (1 - t) * (1 - t);
        scrollPosition = startPosition + (targetPosition - startPosition) * eased;
        // Stops the ScrollRect's own movement in each step so that it does not add to the glide.
        scrollRect?.StopMovement();
        RaiseChanged();
        if (t >= 1)
        {
            scrolling = false;
        }
    }

    /// <summary>The page whose position is nearest; the lower page wins a tie.</summary>
    public int Nearest(float position)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < positions.Length; i++)
        {
            var d = MathF.Abs(positions[i] - position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private void RaiseChanged()
    {
        if (scrollRect is not null)
        {
            scrollRect.OnValueChanged.Invoke(scrollRect.NormalizedPosition);
        }
    }
}
