namespace Quarnel.Engine;

/// <summary>The scenes of one host: loaded scenes, the persistent scene and pending loads.</summary>
internal sealed class SceneState
{
    public SceneState()
    {
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true, IsPersistent = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(ActiveScene);
    }

    public Scene Persistent { get; }

    public Scene ActiveScene { get; set; }

    public List<Scene> Loaded { get; } = new();

    public List<SceneLoadOperation> Pending { get; } = new();

    public List<(string Name, TaskCompletionSource Done)> PendingUnloads { get; } = new();

    /// <summary>The scene new objects go into while a scene is being built.</summary>
    public Scene? BuildTarget { get; set; }

    public IEnumerable<Scene> AllScenes()
    {
        yield return Persistent;
        foreach (var s in Loaded)
        {
            yield return s;
        }
    }
}
