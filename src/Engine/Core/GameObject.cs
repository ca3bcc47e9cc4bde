/*
 * Keeps a scene node's component list and its cached active state, which depends on the node's own
 * switch, its scene and its parent. Adding a component attaches and lists it, then activates it if
 * the node is active; lookups scan that list or walk the transform tree and skip destroyed
 * components. Switching a node on or off and destroying it both go through RefreshActive, which
 * updates the cached state, notifies the components and then visits the children. After changing
 * held, scene or the parent, RefreshActive has to run before the cached state follows.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quarnel.Engine;

/// <summary>A node of a scene: a name, a layer, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the Transform first and later components follow in the order added,
    /// which is also the order of lookups and hooks.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    /// <summary>
    /// Cached by RefreshActive and false at first, so a new object counts as inactive until a
    /// refresh finds it under an active parent or in a loaded scene.
    /// </summary>
    internal bool activeInHierarchy;
    /// <summary>
    /// Forces the object inactive whatever its own switch says; children follow because they read
    /// the parent's cached state.
    /// </summary>
    internal bool held;
    /// <summary>
    /// Read from the root when asking for an object's scene, so a child's answer comes from its
    /// topmost ancestor.
    /// </summary>
    internal Scene? scene;

    /// <summary>Bumped whenever a component is added or removed (lets the physics cache who listens for contacts).</summary>
    internal int componentsVersion;

    public GameObject(string name = "GameObject", params Type[] components)
    {
        Name = name;
        var host = EngineHost.RequireCurrent();
        Transform = new Transform();
        // The transform is attached and listed before the host is told about the object, because
        // scene lookup, RefreshActive and the tree searches all read it.
        Transform.Attach(this);
        _components.Add(Transform);
        host.OnGameObjectCreated(this);
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0–31, used by physics masks and the collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            // Raised after the field is stored, so handlers read the new layer; setting the same
            // value again returns earlier and raises nothing.
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (the physics facade re-filters the object's colliders).</summary>
    internal event Action<GameObject>? LayerChanged;

    /// <summary>
    /// The object's own switch only: it stays true while an inactive parent makes ActiveInHierarchy
    /// false.
    /// </summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public Scene Scene => Transform.Root.GameObject.scene ?? throw new InvalidOperationException("Object is in no scene.");

    internal Scene? SceneOrNull => Transform.Root.GameObject.scene;

    /// <summary>
    /// This is the live list, so adding or removing a component while enumerating it throws; copy
    /// it first.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused here because the constructor has already attached one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        return AddComponentInstance(component);
    }

    private Component AddComponentInstance(Component component)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        }
        component.Attach(this);
        // Listed before any hook runs, so code in OnAttached or in activation can already find the
        // new component through GetComponent.
        _components.Add(component);
        componentsVersion++;
        component.OnAttached();
        // On an inactive object neither branch runs; RefreshActive activates the component when
        // the object next becomes active.
        if (component is Behaviour behaviour && activeInHierarchy)
        {
            EngineHost.RequireCurrent().ActivateBehaviour(behaviour);
        }
        else if (activeInHierarchy)
        {
            component.OnHierarchyActiveChanged(true);
        }
        return component;
    }

    /// <summary>
    /// T may be an interface, since matching is by type test; the earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.isDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.isDestroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree here, because its children are never
        // visited.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// One list is passed down the recursion, giving depth-first order with each object's
    /// components ahead of its children's.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.isDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object, not its parent, and ignores active state.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineHost.RequireCurrent().AllObjects().FirstOrDefault(o => o.activeInHierarchy && o.Name == name);

    public static GameObject? FindWithTag(string tag) => EngineHost.RequireCurrent().AllObjects().FirstOrDefault(o => o.activeInHierarchy && o.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.RequireCurrent().AllObjects().Where(o => o.activeInHierarchy && o.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in EngineHost.RequireCurrent().AllObjects())
        {
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            // Only the object's active state is checked, and the first matching component ends the
            // search.
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in EngineHost.RequireCurrent().AllObjects())
        {
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            foreach (var c in o._components)
            {
                if (c is T t && !c.isDestroyed)
                {
                    list.Add(t);
                }
            }
        }
        return list.ToArray();
    }

    /// <summary>Recomputes whether this object and its children are active, running enable and disable hooks.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // A root needs a loaded scene, while a child needs an active parent. With a parent
        // switched off, a child whose own switch is on gets false, and it returns to true by
        // itself once the parent is back on.
        var shouldBeActive = _activeSelf && !held && !isDestroyed
            && (parent is null ? scene is { IsLoaded: true } : parent.GameObject.activeInHierarchy);
        if (shouldBeActive != activeInHierarchy)
        {
            // Stored before the hooks run, so a component added inside a hook is activated by
            // AddComponentInstance, as the snapshot below does not contain it.
            activeInHierarchy = shouldBeActive;
            var host = EngineHost.RequireCurrent();
            if (shouldBeActive)
            {
                // Iterate over a snapshot: Awake may add components.
                foreach (var c in _components.ToArray())
                {
                    // An earlier hook may have destroyed this component or switched the object
                    // off, so both are checked again on each pass.
                    if (c.isDestroyed || !activeInHierarchy)
                    {
                        continue;
                    }
                    if (c is Behaviour b)
                    {
                        host.ActivateBehaviour(b);
                    }
                    else
                    {
                        c.OnHierarchyActiveChanged(true);
                    }
                }
            }
            else
            {
                foreach (var c in _components.ToArray())
                {
                    if (c.isDestroyed)
                    {
                        continue;
                    }
                    if (c is Behaviour b)
                    {
                        host.DeactivateBehaviour(b);
                    }
                    else
                    {
                        c.OnHierarchyActiveChanged(false);
                    }
                }
                host.Routines.StopAllOn(this);
            }
        }
        // If a hook calls SetActive(false) during activation, the nested refresh has already
        // handled the children; here shouldBeActive is true but activeInHierarchy is false, so
        // this outdated pass leaves them alone.
        if (activeInHierarchy == shouldBeActive)
        {
            // Copied because hooks in a child may change the list of children.
            foreach (var child in Transform.Children.ToArray())
            {
                child.GameObject.RefreshActive();
            }
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component is Behaviour b)
        {
            var host = EngineHost.RequireCurrent();
            if (activeInHierarchy)
            {
                host.DeactivateBehaviour(b);
            }
            // A behaviour that was never awoken gets no destroy hook.
            if (b.awoken)
            {
                host.SafeCall(b, b.CallOnDestroy);
            }
            host.Routines.StopAll(b);
        }
        else if (activeInHierarchy)
        {
            component.OnHierarchyActiveChanged(false);
        }
        component.OnRemoved();
        // Unlisted last, so the component's own hooks still run while it is on the list.
        _components.Remove(component);
        componentsVersion++;
    }

    internal override void DestroyNow()
    {
        if (isDestroyed)
        {
            return;
        }
        var host = EngineHost.RequireCurrent();
        // Disable the whole tree first, then destroy children before parents.
        held = true;
        // With held set this yields false, so disable hooks run across the tree while its objects
        // are still in place.
        RefreshActive();
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyNow();
        }
        foreach (var c in _components.ToArray())
        {
            // The transform is kept until the end because the other components' hooks may still
            // use it.
            if (c is Transform)
            {
                continue;
            }
            if (c is Behaviour b && b.awoken)
            {
                host.SafeCall(b, b.CallOnDestroy);
            }
            host.Routines.StopAll(c as Behaviour);
            c.OnRemoved();
            // Flagged but left on the list, so lookups skip it. With components A then B, A's
            // destroy hook can still find B, but B's can no longer find A.
            c.isDestroyed = true;
        }
        Transform.DetachForDestroy();
        if (scene is not null)
        {
            scene.RemoveRoot(this);
            scene = null;
        }
        Transform.isDestroyed = true;
        // Set last, because from here on the object compares equal to null; hooks that ran earlier
        // still saw it as a live object.
        isDestroyed = true;
    }
}
