namespace Quarnel.Engine;

/// <summary>A factory for a fresh object tree; instantiating it runs the factory, then wakes the whole tree.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _factory;

    public Template(string name, Func<GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds the tree; Awake and OnEnable run after every object of it exists.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var host = EngineHost.RequireCurrent();
        host.BeginHold();
        GameObject root;
        try
        {
            root = _factory();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
        }
        finally
        {
            host.EndHold();
        }
        return root;
    }

    public override string ToString() => $"Template {Name}";
}
