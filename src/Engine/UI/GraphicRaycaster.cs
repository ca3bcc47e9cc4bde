using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point, front first. Put one on a canvas to make it take
/// presses. Subclasses change the priority against other canvases or filter the hits; <see cref="HitFilter"/>
/// does the same without a subclass (an overlay with a hole removes its own hits when the hole is hit).
/// </summary>
public class GraphicRaycaster : Behaviour
{
    private Canvas? _canvas;

    public Canvas Canvas => _canvas ??= GetComponent<Canvas>() ?? throw new InvalidOperationException($"{GameObject.Name}: a graphic raycaster needs a canvas on the same object.");

    /// <summary>Called with this canvas's hits (front first) after each hit test; remove the ones that must not count.</summary>
    public Action<PointerEventData, List<RaycastResult>>? HitFilter { get; set; }

    /// <summary>Raycasters with a higher priority are asked first; the default is the canvas's sort order.</summary>
    public virtual int SortOrderPriority => Canvas.SortOrder;

    /// <summary>Adds this canvas's hits at the pointer's position to <paramref name="results"/>, front first.</summary>
    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (!Canvas.IsActiveAndEnabled || !Canvas.Visible)
        {
            return;
        }
        var own = new List<RaycastResult>();
        var depth = 0;
        Collect(Canvas.GameObject, eventData.Position, own, ref depth);
        own.Reverse();
        HitFilter?.Invoke(eventData, own);
        results.AddRange(own);
    }

    private void Collect(GameObject go, Vector2 point, List<RaycastResult> hits, ref int depth)
    {
        if (!go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && (!group.BlocksRaycasts || group.Alpha <= 0f))
        {
            return;
        }
        if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !rt.ContainsScreenPoint(point))
        {
            return;
        }
        foreach (var c in UiTree.ComponentsOf(go))
        {
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g)
            {
                depth++;
                if (rt.ContainsScreenPoint(point) && g.IsRaycastLocationValid(point))
                {
                    hits.Add(new RaycastResult(g, this, depth, point));
                }
            }
        }
        foreach (var child in UiTree.ChildrenOf(go.Transform))
        {
            Collect(child.GameObject, point, hits, ref depth);
        }
    }
}
