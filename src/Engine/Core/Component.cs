/*
 * Ties an engine object to the game object that owns it. Attach sets the link; Transform, Tag and
 * the lookups go through GameObject, which throws while there is no owner, whereas Owner and Name
 * tolerate that. DestroyNow has the owner remove the component and then marks it destroyed,
 * without clearing the link itself.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quarnel.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    internal GameObject? Owner => _gameObject;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        // Renames the owner, not just this component; without an owner the value is dropped.
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called once when the component is attached, before anything else (also for inactive objects).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the owning object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    internal virtual void OnRemoved()
    {
    }

    internal override void DestroyNow()
    {
        // Makes a second call harmless, for instance when an object is destroyed directly while a
        // delayed request is still queued.
        if (isDestroyed)
        {
            return;
        }
        if (this is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed with its game object.");
        }
        _gameObject?.RemoveComponentNow(this);
        // Set after the removal, because Behaviour.GameObjectOrNull turns null as soon as this
        // flag is true.
        isDestroyed = true;
    }
}
