/*
 * Answers size queries by picking a getter for the axis and letting Read combine the values of the
 * object's layout elements. Nothing is cached, so each call walks the components again. TakesPart
 * separately decides whether a parent's layout counts the object at all.
 */
namespace Quarnel.Engine.UI;

/// <summary>Reads an object's minimum, preferred and flexible sizes from its layout elements (axis 0 = width, 1 = height).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Read(rt, axis == 0 ? e => e.MinWidth : e => e.MinHeight, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetMinSize(rt, axis), Read(rt, axis == 0 ? e => e.PreferredWidth : e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Read(rt, axis == 0 ? e => e.FlexibleWidth : e => e.FlexibleHeight, 0f);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);

    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>True when the object takes part in its parent's layout.</summary>
    public static bool TakesPart(RectTransform rt) =>
        rt.GameObject.ActiveInHierarchy && rt.GameObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>
    /// The highest priority with a non-negative value wins, and equal priorities take the larger
    /// value. With a group at priority 0 answering 120 and a LayoutElement at priority 1 answering
    /// 80, the result is 80; if the LayoutElement holds -1, it is 120.
    /// </summary>
    private static float Read(RectTransform rt, Func<ILayoutElement, float> get, float fallback)
    {
        var best = fallback;
        var priority = int.MinValue;
        foreach (var c in UiTree.ComponentsOf(rt.GameObject))
        {
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }
            var v = get(e);
            // Skipped before priorities are compared, so an unset value cannot hide a
            // lower-priority answer.
            if (v < 0f)
            {
                continue;
            }
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == priority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
