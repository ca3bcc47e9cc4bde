namespace Quarnel.Engine.UI;

/// <summary>Delivers UI events to the handler components of an object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest ancestor with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go || !go.ActiveInHierarchy)
        {
            return false;
        }
        foreach (var c in UiTree.ComponentsOf(go))
        {
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="go"/>; false when there was none.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null || !go || !go.ActiveInHierarchy)
        {
            return false;
        }
        var any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is T handler && c is not Behaviour { IsActiveAndEnabled: false })
            {
                any = true;
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        return any;
    }

    /// <summary>Finds the handler up the hierarchy and calls it; returns the object that handled it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target is not null)
        {
            Execute(target, call);
        }
        return target;
    }
}
