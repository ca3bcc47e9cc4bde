/*
 * Each call to Process first carries out the queued unloads, then moves every queued load one step
 * through create, build and activate. The stage a load has reached is kept on its operation, while
 * the queues, loaded list and build target live in the shared SceneState. A load that throws is
 * failed and dropped, and the loads after it still advance.
 */
namespace Quarnel.Engine;

/// <summary>The host's scene loading and unloading, advanced once per frame: builds over frames, activation, unloads.</summary>
internal sealed class SceneOperations(SceneState scenes)
{
    /// <summary>Runs the pending unloads, then advances every pending load by one frame.</summary>
    public void Process()
    {
        if (scenes.PendingUnloads.Count > 0)
        {
            // Copied and cleared first, so an unload requested while these run stays queued for
            // the next call.
            var unloads = scenes.PendingUnloads.ToArray();
            scenes.PendingUnloads.Clear();
            foreach (var (name, done) in unloads)
            {
                var scene = scenes.Loaded.FirstOrDefault(s => s.Name == name);
                if (scene is not null)
                {
                    UnloadNow(scene);
                }
                // The task completes even when no loaded scene has the name.
                done.TrySetResult();
            }
        }
        if (scenes.Pending.Count == 0)
        {
            return;
        }
        foreach (var op in scenes.Pending.ToArray())
        {
            try
            {
                AdvanceLoad(op);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                scenes.BuildTarget = null;
                scenes.Pending.Remove(op);
                op.Fail(e);
            }
            if (op.IsDone)
            {
                scenes.Pending.Remove(op);
            }
        }
    }

    private void AdvanceLoad(SceneLoadOperation op)
    {
        if (op.Scene is null)
        {
            var definition = SceneManager.Find(op.SceneName) ?? throw new InvalidOperationException($"No scene named \"{op.SceneName}\".");
            op.Scene = new Scene(op.SceneName);
            op.Builder = definition.Begin(op.Scene);
            op.Progress = 0f;
            if (!op.Immediate)
            {
                // The first frame only starts the load, so a loading screen gets to show.
                return;
            }
        }
        // A non-immediate builder that yields twice starts on call 1, steps on calls 2 and 3,
        // reports its end on call 4 and can activate on call 5. An immediate load does all of this
        // in one call.
        if (!op.Built)
        {
            scenes.BuildTarget = op.Scene;
            try
            {
                do
                {
                    if (!op.Builder!.MoveNext())
                    {
                        op.Built = true;
                        op.Progress = 0.9f;
                        break;
                    }
                    // Building fills only the first 0.9 of the progress: a builder value of 0.5
                    // gives 0.45.
                    op.Progress = 0.9f * Mathf.Clamp01(op.Builder.Current);
                }
                while (op.Immediate);
            }
            finally
            {
                // Cleared after every step, so objects created between steps go to the active
                // scene.
                scenes.BuildTarget = null;
            }
            if (!op.Immediate)
            {
                return;
            }
        }
        if (!op.AllowSceneActivation && !op.Immediate)
        {
            return;
        }
        Activate(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.Scene!;
        var previous = scenes.Loaded.ToArray();
        // SetActiveScene throws for a scene that is not marked loaded, so this comes first.
        scene.IsLoaded = true;
        scenes.Loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || !scenes.Loaded.Contains(scenes.ActiveScene))
        {
            // Done before the old scenes unload; otherwise removing the active one would make
            // UnloadNow choose a replacement.
            SceneManager.SetActiveScene(scene);
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in previous)
            {
                UnloadNow(old);
            }
            Resources.EnableLoadedAssets();
        }
        foreach (var root in scene.Roots.ToArray())
        {
            root.RefreshActive();
        }
        SceneManager.RaiseLoaded(scene, op.Mode);
        op.Finish(scene);
    }

    private void UnloadNow(Scene scene)
    {
        if (scene.IsPersistent)
        {
            return;
        }
        foreach (var root in scene.Roots.ToArray())
        {
            EngineHost.Guard(root.DestroyNow);
        }
        scene.IsLoaded = false;
        scenes.Loaded.Remove(scene);
        if (ReferenceEquals(scenes.ActiveScene, scene))
        {
            if (scenes.Loaded.Count > 0)
            {
                // Assigned directly, so ActiveSceneChanged is not raised here.
                scenes.ActiveScene = scenes.Loaded[0];
            }
            else
            {
                // Something must hold objects created between an unload and the next load.
                var empty = new Scene("Untitled") { IsLoaded = true };
                scenes.Loaded.Add(empty);
                scenes.ActiveScene = empty;
            }
        }
        SceneManager.RaiseUnloaded(scene);
    }
}
