namespace Quarnel.Engine.UI;

/// <summary>Fades a whole subtree and switches its pointer input on or off (the usual target of show/hide animations).</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses pass through the subtree to whatever is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when every enabled group on the object and its parents lets widgets be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }
        return true;
    }
}
