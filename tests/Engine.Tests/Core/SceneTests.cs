/*
 * Checks scene loading in its single, additive and asynchronous forms. The constructor registers
 * two scenes built at once and one built in four steps, and the tests request loads and run frames
 * for them to take effect. Results are read from the scene manager's lists and by looking up root
 * objects by name.
 */
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestHost _t = new();

    public SceneTests()
    {
        SceneManager.Register(new SceneDefinition("A", _ => new GameObject("a-root")));
        SceneManager.Register(new SceneDefinition("B", _ => new GameObject("b-root")));
        SceneManager.Register(new SceneDefinition("Slow", Steps));
    }

    public void Dispose() => _t.Dispose();

    private static IEnumerable<float> Steps(Scene scene)
    {
        // Yields 0.25, 0.5, 0.75 and 1, creating one object before each, so construction can be
        // spread over frames.
        for (var i = 1; i <= 4; i++)
        {
            new GameObject("slow-" + i);
            yield return i / 4f;
        }
    }

    [Fact]
    public void Additive_load_keeps_the_current_scene_and_single_load_drops_all_but_survivors()
    {
        SceneManager.LoadScene("A");
        _t.Frames(1);
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var aRoot = GameObject.Find("a-root");
        Assert.NotNull(aRoot);

        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        _t.Frames(1);
        Assert.True(aRoot != null);
        Assert.NotNull(GameObject.Find("b-root"));
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(2, SceneManager.SceneCount);

        SceneManager.LoadScene("B");
        _t.Frames(1);
        // The local variable still refers to the old root; the engine's comparison reports it as
        // destroyed.
        Assert.True(aRoot == null, "single load destroys the old scenes");
        Assert.True(survivor != null, "objects marked to survive stay");
        Assert.Equal(new[] { "B" }, SceneManager.LoadedScenes.Select(s => s.Name));
        // The additive load had already made a "b-root", so exactly one match proves the old copy
        // went and the new one came.
        Assert.Single(GameObject.FindObjectsOfType<Transform>(), t => t.Name == "b-root");
    }

    [Fact]
    public void Async_load_reports_progress_over_frames_and_objects_wake_on_activation()
    {
        var op = SceneManager.LoadSceneAsync("Slow");
        var progress = new List<float>();
        var woke = new List<bool>();
        // Bounded at eight frames so that a load that never finishes fails the test instead of
        // hanging it.
        for (var i = 0; i < 8 && !op.IsDone; i++)
        {
            _t.Frames(1);
            progress.Add(op.Progress);
            woke.Add(GameObject.Find("slow-1") is not null);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 5, "built over several frames");
        // Equal to its own sorted copy means that progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // "slow-1" is built in the first step, yet lookup must miss it in every sample but the
        // last, when the scene is activated.
        Assert.All(woke.Take(woke.Count - 1), w => Assert.False(w));
        Assert.True(woke[^1]);
        Assert.Equal("Slow", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Held_activation_keeps_the_scene_at_ninety_percent()
    {
        var op = SceneManager.LoadSceneAsync("A");
        // Set before any frame runs, so the load cannot activate first.
        op.AllowSceneActivation = false;
        _t.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        _t.Frames(1);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_its_name()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
