namespace Quarnel.Engine.UI;

/// <summary>
/// Runs layout over a tree: first all widths top-down (fitters, then groups placing children), then all heights,
/// so that texts know their width before they report the height they need when wrapped.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now (canvases do this every frame).</summary>
    public static void Rebuild(RectTransform root)
    {
        Visit(root, 0);
        Visit(root, 1);
    }

    private static void Visit(RectTransform rt, int axis)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        if (go.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
        {
            fitter.Fit(rt, axis);
        }
        foreach (var c in UiTree.ComponentsOf(go))
        {
            if (c is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                group.SetLayout(axis);
            }
        }
        foreach (var child in UiTree.ChildrenOf(go.Transform))
        {
            if (child.GameObject.GetComponent<RectTransform>() is { } childRect)
            {
                Visit(childRect, axis);
            }
        }
    }
}
