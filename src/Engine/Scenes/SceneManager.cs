namespace Quarnel.Engine;

/// <summary>Registers scene definitions by name and loads them, single or additive, over frames.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, SceneDefinition> Definitions = new(StringComparer.Ordinal);
    private static readonly List<Func<string, SceneDefinition?>> Resolvers = new();

    /// <summary>Raised once a scene is active (its objects have run Awake and OnEnable).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) a scene built by code.</summary>
    public static void Register(SceneDefinition definition) => Definitions[definition.Name] = definition;

    /// <summary>Forgets a registered scene (tests that need a scene to be missing); false when none had the name.</summary>
    public static bool Unregister(string name) => Definitions.Remove(name);

    /// <summary>Adds a resolver asked for names that have no registration (for example one scene per level file).</summary>
    public static void AddResolver(Func<string, SceneDefinition?> resolver) => Resolvers.Add(resolver);

    public static bool Exists(string name) => Find(name) is not null;

    public static Scene ActiveScene => State.ActiveScene;

    public static int SceneCount => State.Loaded.Count;

    public static Scene GetSceneAt(int index) => State.Loaded[index];

    public static Scene? GetSceneByName(string name) => State.Loaded.FirstOrDefault(s => s.Name == name);

    public static IReadOnlyList<Scene> LoadedScenes => State.Loaded;

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"Scene {scene.Name} is not loaded.");
        }
        var old = State.ActiveScene;
        State.ActiveScene = scene;
        if (!ReferenceEquals(old, scene))
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
    }

    /// <summary>Loads a scene at the start of the next frame, in one go.</summary>
    public static SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, mode, immediate: true);

    /// <summary>Loads a scene over the next frames, reporting progress.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, mode, immediate: false);

    /// <summary>Unloads a loaded scene at the start of the next frame.</summary>
    public static Task UnloadSceneAsync(string name)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        State.PendingUnloads.Add((name, tcs));
        return tcs.Task;
    }

    internal static SceneState State => EngineHost.RequireCurrent().Scenes;

    internal static SceneDefinition? Find(string name)
    {
        if (Definitions.TryGetValue(name, out var d))
        {
            return d;
        }
        foreach (var resolver in Resolvers)
        {
            var found = resolver(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneLoadOperation Queue(string name, LoadSceneMode mode, bool immediate)
    {
        if (Find(name) is null)
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        }
        var op = new SceneLoadOperation(name, mode, immediate);
        State.Pending.Add(op);
        return op;
    }

    internal static Scene TargetSceneForNewObjects() => State.BuildTarget ?? State.ActiveScene;

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can survive scene changes.");
        }
        root.scene?.RemoveRoot(root);
        State.Persistent.AddRoot(root);
        root.RefreshActive();
    }

    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    internal static void RaiseUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    /// <summary>Forgets registrations and subscribers (a new host starts clean).</summary>
    internal static void ResetStatics()
    {
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
