/*
 * Pins down when the engine calls each behaviour hook: within a frame, across activation and
 * destruction, and while objects are being built. A recorder component writes every hook to a
 * shared log, and a second component runs a given action from inside Update, so tests can create
 * or destroy objects in mid-frame. Tests then step the host frame by frame and compare the log.
 * Because hooks log the id current at that moment, an entry with a blank id shows that the hook
 * ran inside AddComponent.
 */
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so entries outlive a test; each test that reads the log clears it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";

        protected override void Awake() => Log.Add(Id + ":Awake");
        protected override void OnEnable() => Log.Add(Id + ":OnEnable");
        protected override void Start() => Log.Add(Id + ":Start");
        protected override void FixedUpdate() => Log.Add(Id + ":FixedUpdate");
        protected override void Update() => Log.Add(Id + ":Update");
        protected override void LateUpdate() => Log.Add(Id + ":LateUpdate");
        protected override void OnDisable() => Log.Add(Id + ":OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ":OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_engine_order_with_end_of_frame_hooks_last()
    {
        Recorder.Log.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a";
        _t.Host.AddEndOfFrameHook(() => Recorder.Log.Add("EndOfFrame"));
        // 0.02 s frames: exactly one fixed step each.
        _t.Host.Frame(0.02f);
        // The second frame shows that Start is not repeated while the other frame hooks are.
        _t.Host.Frame(0.02f);
        Assert.Equal(
            new[]
            {
                // Awake ran before Id was set; OnEnable too (both happen inside AddComponent).
                ":Awake", ":OnEnable",
                "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "EndOfFrame",
                "a:FixedUpdate", "a:Update", "a:LateUpdate", "EndOfFrame",
            },
            Recorder.Log);
    }

    [Fact]
    public void Inactive_parent_silences_children_and_wakes_them_on_activation()
    {
        Recorder.Log.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Under an inactive parent Awake is held back, so the id is set in time and the later
        // entries read "c:Awake", unlike the blank ones an active object logs.
        child.AddComponent<Recorder>().Id = "c";
        _t.Frames(3);
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        _t.Host.Frame(0.02f);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, Recorder.Log);

        Recorder.Log.Clear();
        // Deactivating the parent must reach the child as a single OnDisable, with no further
        // updates in the two frames after it.
        parent.SetActive(false);
        _t.Frames(2);
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_equals_null()
    {
        Recorder.Log.Clear();
        var go = new GameObject("doomed");
        var r = go.AddComponent<Recorder>();
        r.Id = "d";
        var destroyer = new GameObject("destroyer").AddComponent<CallInUpdate>();
        destroyer.Action = () =>
        {
            EngineObject.Destroy(go);
            Assert.True(go != null, "still alive within the frame");
            Assert.True(go.ActiveInHierarchy);
        };
        _t.Host.Frame(0.02f);
        // The variables still hold references; it is the engine's own comparison and bool
        // conversion that report a destroyed object as null or false.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
        Assert.Contains("d:OnDestroy", Recorder.Log);
        // Destroyed in frame 1 after its Update ran in that frame, no updates after.
        var updates = Recorder.Log.Count(l => l == "d:Update");
        // The count is taken after the destroying frame, so any later Update would raise it and
        // fail the comparison.
        _t.Frames(2);
        Assert.Equal(updates, Recorder.Log.Count(l => l == "d:Update"));
    }

    private sealed class CallInUpdate : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            Action?.Invoke();
            // Cleared after the call so that the action runs in one frame only, even though Update
            // goes on being called.
            Action = null;
        }
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame()
    {
        Recorder.Log.Clear();
        var spawner = new GameObject("spawner").AddComponent<CallInUpdate>();
        spawner.Action = () => new GameObject("late").AddComponent<Recorder>().Id = "late";
        _t.Host.Frame(0.02f);
        Assert.DoesNotContain("late:Start", Recorder.Log);
        _t.Host.Frame(0.02f);
        // Awake and OnEnable ran inside AddComponent with a blank id, so Start is the first entry
        // that can carry the "late:" prefix.
        Assert.Equal("late:Start", Recorder.Log.First(l => l.StartsWith("late:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Template_wakes_tree_after_it_is_built()
    {
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            // Added before the child exists, on purpose: if Awake ran here, as it does for a plain
            // active object, the search for "kid" would find nothing.
            root.AddComponent<ChildFinder>();
            var child = new GameObject("kid");
            child.Transform.SetParent(root.Transform);
            return root;
        });
        var made = template.Instantiate();
        Assert.True(made.GetComponent<ChildFinder>()!.FoundChild);
    }

    private sealed class ChildFinder : Behaviour
    {
        public bool FoundChild;

        /// <summary>
        /// Looked up once, in Awake, so the field keeps what the tree looked like at that moment.
        /// </summary>
        protected override void Awake() => FoundChild = Transform.Find("kid") is not null;
    }
}
