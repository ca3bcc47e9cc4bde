using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Units are canvas units (the 1920×1080
/// reference, scaled to the screen by the canvas); y grows downwards, so anchor (0, 0) is the parent's top-left
/// corner and (1, 1) its bottom-right. Scale and rotation come from the object's <see cref="Transform"/>
/// (LocalScale x/y, LocalEulerAngles z in degrees, positive turning counter-clockwise on screen).
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of the rectangle that sits on the anchor reference point: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor reference point (between the anchors, at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>Size beyond the distance between the anchors (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this rectangle is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot (so the pivot is at (0, 0)).</summary>
    public Rect Rect
    {
        get
        {
            if (IsCanvasRoot(out var canvas))
            {
                // A canvas covers the screen from its top-left corner.
                return new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            }
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot(out var canvas))
            {
                return canvas.Size;
            }
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        }
    }

    /// <summary>Position of the pivot in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (IsCanvasRoot(out _))
            {
                return Vector2.Zero;
            }
            var parent = ParentRect;
            if (parent is null)
            {
                return _anchoredPosition;
            }
            var pr = parent.Rect;
            var anchorMinPos = pr.Min + _anchorMin * pr.Size;
            var anchorMaxPos = pr.Min + _anchorMax * pr.Size;
            return anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot + _anchoredPosition;
        }
    }

    /// <summary>From this rectangle's space to the parent's space.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (IsCanvasRoot(out var canvas))
            {
                return Matrix4x4.CreateScale(canvas.ScaleFactor, canvas.ScaleFactor, 1f);
            }
            var scale = Transform.LocalScale;
            var rotation = Transform.LocalRotation;
            var p = LocalPivotPosition;
            var m = Matrix4x4.CreateScale(scale.X, scale.Y, 1f);
            if (!rotation.IsIdentity)
            {
                // Screen y points down, so a counter-clockwise turn on screen is the inverse turn here.
                m *= Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
            }
            m.M41 = p.X;
            m.M42 = p.Y;
            return m;
        }
    }

    /// <summary>From this rectangle's space to screen pixels.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            var parent = ParentRect;
            return parent is null || IsCanvasRoot(out _) ? m : m * parent.WorldMatrix;
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 Position => ToScreen(Vector2.Zero);

    /// <summary>Screen pixels per local unit along x and y (the canvas scale times every scale above).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>Moves the anchored position so that the pivot lands on a screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = ParentRect;
        if (parent is null || IsCanvasRoot(out _) || !parent.ScreenToLocal(screen, out var inParent))
        {
            return;
        }
        _anchoredPosition += inParent - LocalPivotPosition;
    }

    /// <summary>The screen-aligned bounds of the four corners, in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Fills the corners in screen pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>A screen point in this rectangle's space; false when the rectangle is scaled to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when a screen point lies inside the (possibly scaled and rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Half;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    /// <summary>Sets anchors and pivot to one point of the parent (0…1 each way) and places the rectangle there.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var anchored = axis == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (axis == 0)
        {
            _sizeDelta.X = size - anchored;
        }
        else
        {
            _sizeDelta.Y = size - anchored;
        }
    }

    /// <summary>Anchors one axis to the parent's leading edge (left or top) and sets position from that edge and size.</summary>
    public void SetInsetAndSize(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            _anchorMin.X = 0f;
            _anchorMax.X = 0f;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 0f;
            _anchorMax.Y = 0f;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = inset + size * _pivot.Y;
        }
    }

    private bool IsCanvasRoot(out Canvas canvas)
    {
        if (GameObject.GetComponent<Canvas>() is { } c && ParentRect is null)
        {
            canvas = c;
            return true;
        }
        canvas = null!;
        return false;
    }
}
