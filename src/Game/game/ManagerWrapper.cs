using Quarnel.Engine;

/// <summary>
/// Holds one long-lived manager component per instantiation, created on first use: from the template when one
/// is set, else as a new object with a <typeparamref name="T"/> component. The host object survives scene changes.
/// </summary>
/// <typeparam name="I">The type callers receive.</typeparam>
/// <typeparam name="T">The component created when no template supplies an <typeparamref name="I"/>.</typeparam>
public class ManagerWrapper<I, T>
    where I : Behaviour
    where T : Behaviour, I, new()
{
    private static readonly object _lock = new();
    private static I? _instance;
    private static Template? _prefab;

    /// <summary>The live component, created on first use.</summary>
    public static I instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is null || _instance == null)
                {
                    _instance = null;
                    var host = _prefab is not null ? _prefab.Instantiate() : new GameObject("Manager");
                    _instance = host.GetComponent<I>() ?? host.AddComponent<T>();
                    host.Name = _instance.GetType().Name;
                    EngineObject.DontDestroyOnLoad(host);
                }
                return _instance;
            }
        }
    }

    /// <summary>True while a live component exists; never creates one.</summary>
    public static bool HasInstance => _instance is not null && _instance != null;

    /// <summary>Destroys an existing instance and remembers the template for the next creation.</summary>
    public static void SetPrefab(Template? template)
    {
        lock (_lock)
        {
            if (_instance is not null && _instance != null)
            {
                EngineObject.DestroyImmediate(_instance.GameObject);
            }
            _instance = null;
            _prefab = template;
        }
    }
}
