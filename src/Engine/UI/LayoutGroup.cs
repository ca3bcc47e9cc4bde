namespace Quarnel.Engine.UI;

/// <summary>Places and sizes the children of its object. Layout runs every frame before input and drawing.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float MinWidth => CalculateSize(0, SizeKind.Min);

    public float PreferredWidth => CalculateSize(0, SizeKind.Preferred);

    public float FlexibleWidth => CalculateSize(0, SizeKind.Flexible);

    public float MinHeight => CalculateSize(1, SizeKind.Min);

    public float PreferredHeight => CalculateSize(1, SizeKind.Preferred);

    public float FlexibleHeight => CalculateSize(1, SizeKind.Flexible);

    public int LayoutPriority => 0;

    /// <summary>The children that take part in the layout, in order.</summary>
    protected List<RectTransform> Children
    {
        get
        {
            var list = new List<RectTransform>();
            foreach (var t in UiTree.ChildrenOf(Transform))
            {
                if (t.GameObject.GetComponent<RectTransform>() is { } rt && LayoutUtility.TakesPart(rt))
                {
                    list.Add(rt);
                }
            }
            return list;
        }
    }

    /// <summary>Places the children along one axis (0 = x, 1 = y).</summary>
    protected internal abstract void SetLayout(int axis);

    protected abstract float CalculateSize(int axis, SizeKind kind);

    /// <summary>0, 0.5 or 1: how far into the free room along an axis the children sit (from the child alignment).</summary>
    protected float AlignmentFraction(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    protected static void SetChild(RectTransform child, int axis, float position, float size) => child.SetInsetAndSize(axis, position, size);

    protected static void SetChildPosition(RectTransform child, int axis, float position) =>
        child.SetInsetAndSize(axis, position, axis == 0 ? child.Size.X : child.Size.Y);

    protected enum SizeKind
    {
        Min,
        Preferred,
        Flexible,
    }
}
