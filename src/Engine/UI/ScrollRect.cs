/*
 * Turns pointer drags, wheel turns and normalized positions into changes of
 * Content.AnchoredPosition, and holds the content against the edges of the view. During a drag
 * OnDrag places the content directly while LateUpdate measures its speed; after release LateUpdate
 * uses that speed for coasting and springs the content back from past an edge. CalculateOffset is
 * the shared edge test: it compares ContentBounds with the view rectangle, both in the view's
 * space, and returns the correction needed. LateUpdate also compares the position with the one it
 * saw last, so all moves since then end in one OnValueChanged.
 */
using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and the wheel, with inertia after
/// release and elastic edges. Normalized positions run 0…1 on each axis: 0 shows the content's left (top)
/// edge, 1 its right (bottom) edge. Other components on the same object that implement the drag handler
/// interfaces receive the same begin/drag/end events.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units the content moves per wheel notch, times <see cref="ScrollSensitivity"/>.</summary>
    private const float WheelStepUnits = 60f;
    /// <summary>
    /// Exponential decay never reaches zero in practice, so LateUpdate sets slower speeds to
    /// exactly 0 and its movement branch can go idle.
    /// </summary>
    private const float StopSpeedUnitsPerSecond = 1f;

    /// <summary>
    /// Pairs with _contentStart: OnDrag measures from these two fixed points, not from frame to
    /// frame, so edge corrections do not build up during a drag.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved this frame.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Reading this adds a RectTransform to the object when there is neither a Viewport nor one of
    /// its own.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Clears leftover speed, which LateUpdate would otherwise blend into the speed it measures
    /// during the drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        if (Content is null || !ViewRect.ScreenToLocal(eventData.PressPosition, out _pointerStartLocal))
        {
            // _dragging is not set on this path, so OnDrag ignores the events that follow.
            return;
        }
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !ViewRect.ScreenToLocal(eventData.Position, out var local))
        {
            return;
        }
        var position = _contentStart + (local - _pointerStartLocal);
        // Adding the offset puts the content exactly at the edge, where Clamped leaves it; Elastic
        // then gives part of the overshoot back. Pulled 100 past the left edge of a 400-wide view,
        // offset.X is -100 and RubberDelta about -48, so the content ends 48 past the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Velocity is kept, so LateUpdate coasts on from the speed measured during the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        var delta = eventData.ScrollDelta * WheelStepUnits * ScrollSensitivity;
        // Lets a wheel that reports only vertical motion drive a view that scrolls only sideways.
        if (!Vertical && Horizontal && delta.X == 0f)
        {
            delta.X = delta.Y;
        }
        // Turning the wheel away from the user shows what is above (or to the left).
        var position = Content.AnchoredPosition + new Vector2(delta.X, delta.Y);
        // Elastic stops dead at the edge here as Clamped does, so a wheel step causes no overshoot
        // and spring-back.
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>Stops inertia and any spring-back.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        // Unscaled time keeps coasting and spring-back running while game time is slowed or
        // paused.
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        // An offset alone is enough to enter, so content at rest past an edge, for instance after
        // the view was resized, is still brought back.
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0f)
        {
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                // Past an edge the spring replaces coasting, even with Inertia off. The target p +
                // o is the edge itself, and v hands the coasting speed over to the spring.
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < StopSpeedUnitsPerSecond)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, however many
                    // frames that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < StopSpeedUnitsPerSecond)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // Cuts off the part of this step that crossed an edge. With zero speed, this is
                // also what pulls clamped content back in.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0f && _hasPrevious)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            // Smooths the speed so that one jerky frame does not decide the throw: at 60 frames
            // per second the fresh value weighs about 0.17, and from 0.1 seconds per frame it
            // replaces the old one.
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        if (_hasPrevious && Content.AnchoredPosition != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // Read after the event, so a move made by a listener is not reported again next frame.
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }
        var current = Content.AnchoredPosition;
        // A locked axis keeps its current value, whatever the caller worked out for it.
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        Content.AnchoredPosition = position;
    }

    /// <summary>The content's bounds in the viewport's space.</summary>
    private Rect ContentBounds(Vector2 shift)
    {
        var content = Content!;
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        // A view scaled to zero has no inverse; the bounds are then an empty rectangle.
        if (!Matrix4x4.Invert(ViewRect.WorldMatrix, out var toView))
        {
            return default;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            // Taking the extremes of all four transformed corners gives an upright box even when
            // the content is rotated against the view.
            var p = Vector2.Transform(c, toView);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min + shift, max + shift);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move to sit within the edges again.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var view = ViewRect.Rect;
        var bounds = ContentBounds(delta);
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
            {
                continue;
            }
            var vMin = axis == 0 ? view.X : view.Y;
            var vMax = axis == 0 ? view.XMax : view.YMax;
            var cMin = axis == 0 ? bounds.X : bounds.Y;
            var cMax = axis == 0 ? bounds.XMax : bounds.YMax;
            var o = 0f;
            // Tested first because content this small cannot cover both edges, and the cases below
            // would pull it to either one.
            if (cMax - cMin < vMax - vMin)
            {
                // Content smaller than the view rests at its leading edge.
                o = vMin - cMin;
            }
            else if (cMin > vMin)
            {
                o = vMin - cMin;
            }
            else if (cMax < vMax)
            {
                // With a view from 0 to 400 and content from -700 to 300, the end falls 100 short,
                // so o is 100.
                o = vMax - cMax;
            }
            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        var view = ViewRect.Rect;
        var bounds = ContentBounds(Vector2.Zero);
        var viewMin = axis == 0 ? view.X : view.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var cMin = axis == 0 ? bounds.X : bounds.Y;
        var cSize = axis == 0 ? bounds.Width : bounds.Height;
        var range = cSize - viewSize;
        // Content that just fits has no range to divide by, so the result is only 0 or 1.
        if (range <= 0.001f)
        {
            return viewMin > cMin + 0.001f ? 1f : 0f;
        }
        // With a view from 0 to 400 and content from -150 to 850, the range is 600 and the result
        // 0.25. Content pulled past an edge gives values outside 0…1.
        return (viewMin - cMin) / range;
    }

    /// <summary>
    /// The reverse of GetNormalized. It writes the position directly, so it also moves a locked
    /// axis and does not limit the value to 0…1.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }
        var view = ViewRect.Rect;
        var bounds = ContentBounds(Vector2.Zero);
        var viewMin = axis == 0 ? view.X : view.Y;
        var range = (axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height);
        if (range < 0f)
        {
            // With no range, every value puts the content at its leading edge.
            range = 0f;
        }
        var cMin = axis == 0 ? bounds.X : bounds.Y;
        var wantedMin = viewMin - value * range;
        var shift = wantedMin - cMin;
        // The shift is in viewport units; the content's anchored position moves in its parent's units.
        var scale = Content.ParentRect is { } parent && parent != ViewRect ? ScaleBetween(parent, ViewRect) : 1f;
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += shift / scale;
        }
        else
        {
            p.Y += shift / scale;
        }
        Content.AnchoredPosition = p;
    }

    /// <summary>
    /// World length of one unit of from, divided by that of to: a parent at scale 2 and a view at
    /// scale 1 give 2, so a shift of 100 view units becomes 50 parent units. Only the X axis is
    /// measured, so it relies on uniform scaling.
    /// </summary>
    private static float ScaleBetween(RectTransform from, RectTransform to)
    {
        var a = new Vector2(from.WorldMatrix.M11, from.WorldMatrix.M12).Length();
        var b = new Vector2(to.WorldMatrix.M11, to.WorldMatrix.M12).Length();
        return b <= 0f ? 1f : a / b;
    }

    /// <summary>
    /// The result keeps the sign of the overshoot and grows ever more slowly, staying below
    /// viewSize however far the pointer goes.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);
}
