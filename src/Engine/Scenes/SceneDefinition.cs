namespace Quarnel.Engine;

/// <summary>
/// Builds a scene by code. A builder either runs in one go, or yields progress values (0–1) and is
/// advanced one step per frame, so a large scene loads over frames and shows progress.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        _build = scene => BuildOnce(build, scene);
    }

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> buildInSteps)
    {
        Name = name;
        _build = buildInSteps;
    }

    public string Name { get; }

    internal IEnumerator<float> Begin(Scene scene) => _build(scene).GetEnumerator();

    private static IEnumerable<float> BuildOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
