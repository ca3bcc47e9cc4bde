/*
 * Places children one after another along the subclass's main axis, and each on its own across it.
 * CalculateSize tells the parent layout what the group needs, and SetLayout divides the size the
 * group actually has. Both read children through Sizes, so the request and the division rest on
 * the same numbers. Each call handles one axis, with the control and expand flags picked for that
 * axis.
 */
namespace Quarnel.Engine.UI;

/// <summary>Lines children up along one axis with spacing; optionally sizes them (preferred sizes, then flexible shares).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Added between neighbours only, not before the first child or after the last.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>Sets the children's widths (otherwise their own widths are kept).</summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Lets children grow to fill the room across or along the axis, as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    /// <summary>The axis children are lined up on: 0 horizontal, 1 vertical.</summary>
    protected abstract int MainAxis { get; }

    protected internal override void SetLayout(int axis)
    {
        var children = Children;
        if (ReverseArrangement)
        {
            children.Reverse();
        }
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var inner = size - PaddingTotal(axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                // The minimum wins over the available room: with 200 inside, a child preferring
                // 260 gets 200, but one whose minimum is 220 gets 220 and sticks out.
                var (min, preferred, flexible) = Sizes(child, axis, control, expand);
                // Across the axis a child fills the room when flexible, else takes its preferred size if it fits.
                var childSize = control ? MathF.Max(min, flexible > 0f ? inner : MathF.Min(preferred, inner)) : Current(child, axis);
                var pos = PaddingStart(axis) + (inner - childSize) * AlignmentFraction(axis);
                SetChild(child, axis, pos, childSize);
            }
            return;
        }
        // Padding is counted in both totals, so they compare directly with the full size rather
        // than the inner one.
        var totalMin = PaddingTotal(axis);
        var totalPreferred = PaddingTotal(axis);
        var totalFlexible = 0f;
        var sizes = new (float Min, float Preferred, float Flexible)[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = Sizes(children[i], axis, control, expand);
            totalMin += sizes[i].Min + (i > 0 ? Spacing : 0f);
            totalPreferred += sizes[i].Preferred + (i > 0 ? Spacing : 0f);
            totalFlexible += sizes[i].Flexible;
        }
        // Below the preferred total, children shrink from preferred towards minimum; above it, flexible ones share the rest.
        var minToPreferred = totalPreferred > totalMin ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 1f;
        // Room beyond the preferred total is split in proportion to flexible values: 90 spare with
        // values 1 and 2 gives 30 per unit, so the children gain 30 and 60.
        var extra = MathF.Max(0f, size - totalPreferred);
        var perFlexible = totalFlexible > 0f ? extra / totalFlexible : 0f;
        var used = totalPreferred;
        // Any flexible value makes the line count as filling the whole size, which brings the
        // alignment offset below to zero.
        if (totalFlexible > 0f)
        {
            used = size;
        }
        var position = PaddingStart(axis);
        if (totalFlexible <= 0f || !control)
        {
            position += (size - used) * AlignmentFraction(axis);
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var (min, preferred, flexible) = sizes[i];
            float childSize;
            if (control)
            {
                // Two children with minimum 50, preferred 100 and a spacing of 10 total 110 to
                // 210; a size of 160 is halfway, so each gets 75. Below the minimum total the
                // factor stays 0 and children overflow at their minimum sizes.
                childSize = Mathf.LerpUnclamped(min, preferred, minToPreferred) + flexible * perFlexible;
            }
            else
            {
                childSize = Current(child, axis);
            }
            SetChild(child, axis, position, childSize);
            position += childSize + Spacing;
        }
    }

    protected override float CalculateSize(int axis, SizeKind kind)
    {
        var children = Children;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (kind == SizeKind.Flexible)
        {
            var flex = 0f;
            foreach (var c in children)
            {
                var f = Sizes(c, axis, control, expand).Flexible;
                // Along the main axis the shares add up; across it the children overlap in extent,
                // so the largest one speaks for all.
                flex = axis == MainAxis ? flex + f : MathF.Max(flex, f);
            }
            return flex;
        }
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, _) = Sizes(children[i], axis, control, expand);
            var v = kind == SizeKind.Min ? min : preferred;
            // The same rule for lengths: sum plus gaps along the main axis, largest child across
            // it. Padding is added once at the end, so an empty group still asks for its padding.
            total = axis == MainAxis ? total + v + (i > 0 ? Spacing : 0f) : MathF.Max(total, v);
        }
        return total + PaddingTotal(axis);
    }

    private static (float Min, float Preferred, float Flexible) Sizes(RectTransform child, int axis, bool control, bool expand)
    {
        // An uncontrolled child keeps its current size, so that size serves as both minimum and
        // preferred and leaves nothing to shrink.
        if (!control)
        {
            var s = Current(child, axis);
            return (s, s, expand ? 1f : 0f);
        }
        var min = LayoutUtility.GetMinSize(child, axis);
        var preferred = LayoutUtility.GetPreferredSize(child, axis);
        var flexible = LayoutUtility.GetFlexibleSize(child, axis);
        if (expand)
        {
            // Expanding raises a child's share to at least 1 but keeps a larger one, so a child
            // with 3 still grows three times as fast as its expanded neighbours.
            flexible = MathF.Max(flexible, 1f);
        }
        return (min, preferred, flexible);
    }

    private static float Current(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;
}
