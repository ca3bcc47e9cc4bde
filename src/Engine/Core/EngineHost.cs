using System.Collections;
using System.Diagnostics;

namespace Quarnel.Engine;

/// <summary>
/// Runs the world. <see cref="Frame"/> advances it by one frame: input snapshot, main-thread continuations,
/// scene loads and starts, fixed steps, Update and routines, LateUpdate, subsystems' late work, drawing,
/// end-of-frame routines and hooks, deferred destruction. Tests and tools create a host and call Frame
/// with a fixed delta; the desktop backend calls it from its game loop.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;

    private readonly BehaviourList _fixed = new(BehaviourHooks.FixedUpdate);
    private readonly BehaviourList _update = new(BehaviourHooks.Update);
    private readonly BehaviourList _late = new(BehaviourHooks.LateUpdate);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly DestroyQueue _destroyQueue = new();
    private readonly List<GameObject> _held = new();
    private List<IEngineSubsystem> _subsystems = new();
    private readonly List<Action> _endOfFrameHooks = new();
    private readonly List<Action> _hookSnapshot = new();
    private readonly MainThreadContext _context;
    private readonly SceneOperations _sceneOperations;
    private double _accumulator;
    private int _holdDepth;
    private bool _disposed;

    public EngineHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current?.Dispose();
        _current = this;
        Time.Reset();
        SceneManager.ResetStatics();
        Input.Reset();
        Scenes = new SceneState();
        _sceneOperations = new SceneOperations(Scenes);
        Routines = new RoutineRunner();
        _context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(_context);
        Application.Configure(Options);
        Debug.Configure(Application.PersistentDataPath, Options.LogToConsole);
        CrashReporter.Configure(Application.PersistentDataPath, Options.InstallCrashHandler);
        PlayerPrefs.Load();
        Started?.Invoke(this);
    }

    /// <summary>The running host; tests create one after another.</summary>
    public static EngineHost? Current => _current;

    /// <summary>Raised when a host starts, so static facades can forget the previous host's objects.</summary>
    public static event Action<EngineHost>? Started;

    public static EngineHost RequireCurrent() => _current ?? throw new InvalidOperationException("No engine host is running.");

    public EngineOptions Options { get; }

    public MainThreadContext Context => _context;

    /// <summary>Drawing; null when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    public bool QuitRequested { get; internal set; }

    /// <summary>Milliseconds the last frame spent in our own update code (everything but drawing).</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent in the renderer's own code.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>
    /// Adds up list entries, not distinct behaviours: one scheduled for both Update and LateUpdate
    /// counts twice.
    /// </summary>
    public int ActiveBehaviourCount => _update.Count + _fixed.Count + _late.Count;

    internal SceneState Scenes { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>Called after every LateUpdate and end-of-frame routine, once per frame.</summary>
    public void AddEndOfFrameHook(Action hook) => _endOfFrameHooks.Add(hook);

    public void RemoveEndOfFrameHook(Action hook) => _endOfFrameHooks.Remove(hook);

    public void AddSubsystem(IEngineSubsystem subsystem)
    {
        // A new list, so a subsystem added from inside a step (a contact callback making the first renderer) does
        // not break the loop that is walking the old one.
        var list = new List<IEngineSubsystem>(_subsystems) { subsystem };
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        _subsystems = list;
    }

    /// <summary>
    /// Returns the first match in Order, or null when there is none.
    /// </summary>
    public T? GetSubsystem<T>() where T : class, IEngineSubsystem
    {
        foreach (var s in _subsystems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Drops the part of a fixed step the clock has gathered, so the next step falls a whole step from now: a scene
    /// that starts its world after loading then steps on the same frames however long the loading took.
    /// </summary>
    public void ResetFixedStepPhase() => _accumulator = 0;

    /// <summary>Starts a routine that belongs to no behaviour (it runs until it ends or the host stops).</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, null);

    /// <summary>Advances the world by one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame lasts 0 seconds or more.");
        }
        var t0 = Stopwatch.GetTimestamp();
        if (SynchronizationContext.Current != _context)
        {
            SynchronizationContext.SetSynchronizationContext(_context);
        }
        _context.MainThreadId = Environment.CurrentManagedThreadId;

        // Clocks.
        Time.RealtimeSinceStartup += deltaSeconds;
        var unscaled = MathF.Min(deltaSeconds, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        var scaled = unscaled * Time.TimeScale;
        Time.FrameDeltaTime = scaled;
        Time.TimeSinceStart += scaled;
        Time.FrameCount++;

        // 1. Input.
        Input.BeginFrame();
        // 2. Continuations queued for the main thread.
        _context.Pump();
        // 3. Scene loads, then Start for everything enabled since the last frame.
        _sceneOperations.Process();
        RunPendingStarts();
        // 4. Fixed steps.
        RunFixedSteps(scaled);
        var stepFraction = (float)Math.Clamp(_accumulator / Time.FixedDeltaTime, 0.0, 1.0);
        foreach (var s in _subsystems)
        {
            try
            {
                s.AfterFixedSteps(stepFraction);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        // 5. Update and routines.
        Time.InFixedTimeStep = false;
        RunList(_update, static b => b.CallUpdate());
        Routines.StepFrame();
        // 6. LateUpdate.
        RunList(_late, static b => b.CallLateUpdate());
        // 7. Late subsystem work.
        foreach (var s in _subsystems)
        {
            // Inline rather than through Guard: a method group would allocate a delegate every frame.
            try
            {
                s.LateFrame();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        var t1 = Stopwatch.GetTimestamp();
        // 8. Drawing.
        if (Renderer is not null)
        {
            try
            {
                Renderer.Render();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        var t2 = Stopwatch.GetTimestamp();
        // 9. End of frame.
        Routines.StepEndOfFrame();
        if (_endOfFrameHooks.Count > 0)
        {
            _hookSnapshot.Clear();
            _hookSnapshot.AddRange(_endOfFrameHooks);
            foreach (var hook in _hookSnapshot)
            {
                Guard(hook);
            }
        }
        // 10. Deferred destruction.
        _destroyQueue.DestroyDue();
        var t3 = Stopwatch.GetTimestamp();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        LastUpdateMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds + Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
    }

    /// <summary>Runs frames of a fixed length until the frame or second budget is used or someone quits.</summary>
    public int RunHeadless(int? frames = null, float? seconds = null, float deltaSeconds = 1f / 60f)
    {
        // When both budgets are given, the one used up first ends the run; with neither, only
        // QuitRequested does. The result is the number of frames actually run.
        var count = 0;
        var elapsed = 0.0;
        while (!QuitRequested)
        {
            if (frames is { } f && count >= f)
            {
                break;
            }
            // Added-up frame lengths carry rounding errors; without the tolerance a sum just short
            // of the budget would cost one more frame.
            if (seconds is { } s && elapsed >= s - 1e-9)
            {
                break;
            }
            Frame(deltaSeconds);
            count++;
            elapsed += deltaSeconds;
        }
        return count;
    }

    /// <summary>Tells every active behaviour that the application paused (went to the background) or resumed.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    public void SendApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Quit is announced while the objects still exist, then the roots are destroyed, then the
        // subsystems shut down. The host stays current through all of this, so callbacks that call
        // RequireCurrent, such as those stopping routines, still work.
        Broadcast(b => b.OnApplicationQuit());
        foreach (var scene in Scenes.AllScenes().ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                Guard(root.DestroyNow);
            }
        }
        foreach (var s in _subsystems)
        {
            Guard(s.Shutdown);
        }
        Routines.Clear();
        Guard(PlayerPrefs.Save);
        _disposed = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
        Debug.Flush();
    }

    /// <summary>
    /// Yields each parent before its children. The walk is lazy and copies roots and children only
    /// as it reaches them, so a caller that runs callbacks should copy the whole result first, as
    /// Broadcast does.
    /// </summary>
    internal IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in Scenes.AllScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
        {
            foreach (var d in Walk(child.GameObject))
            {
                yield return d;
            }
        }
    }

    // ---- objects and behaviours -------------------------------------------------------------

    internal void OnGameObjectCreated(GameObject go)
    {
        // The flag has to be set before RefreshActive below, so the object can stay asleep until
        // EndHold clears it and refreshes again.
        if (_holdDepth > 0)
        {
            go.held = true;
            _held.Add(go);
        }
        SceneManager.TargetSceneForNewObjects().AddRoot(go);
        go.RefreshActive();
    }

    /// <summary>Objects created until the matching <see cref="EndHold"/> wake together (after the whole tree exists).</summary>
    internal void BeginHold() => _holdDepth++;

    internal void EndHold()
    {
        // Holds nest, and only the outermost end wakes anything: going from depth 2 to 1 returns
        // here.
        if (--_holdDepth > 0)
        {
            return;
        }
        // Copied and cleared before anything wakes, so an Awake that opens a hold of its own
        // starts with an empty list.
        var held = _held.ToArray();
        _held.Clear();
        // Every flag is cleared before the first refresh, so no object wakes while another in the
        // same tree is still held.
        foreach (var go in held)
        {
            go.held = false;
        }
        foreach (var go in held)
        {
            // The Awake of an earlier object may have destroyed this one.
            if (!go.isDestroyed)
            {
                go.RefreshActive();
            }
        }
    }

    internal void ActivateBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before the call, so Awake cannot run twice if it causes another activation, and
            // is not retried after it throws.
            b.awoken = true;
            b.hooks = HookTable.For(b.GetType());
            SafeCall(b, b.CallAwake);
        }
        // Tested after Awake, which may have disabled or destroyed the behaviour or deactivated
        // its object.
        if (b.Enabled && !b.isDestroyed && b.Owner is { ActiveInHierarchy: true })
        {
            EnableBehaviour(b);
        }
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        if (b.registered)
        {
            DisableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.registered)
        {
            return;
        }
        // Set before OnEnable so that disabling from inside it works: DisableBehaviour ignores a
        // behaviour that is not registered.
        b.registered = true;
        SafeCall(b, b.CallOnEnable);
        if (!b.registered)
        {
            return; // disabled itself in OnEnable
        }
        // The first time, scheduling waits until RunPendingStarts has called Start; a behaviour
        // that started earlier goes straight back into the lists.
        if (!b.started)
        {
            // A slot of 0 or more means already waiting, so disabling and enabling again before
            // Start does not queue it twice. The entry is not removed on disabling;
            // RunPendingStarts skips it instead.
            if (b.startSlot < 0)
            {
                b.startSlot = _pendingStart.Count;
                _pendingStart.Add(b);
            }
        }
        else
        {
            Schedule(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.registered)
        {
            return;
        }
        // Cleared and unscheduled before OnDisable, so the callback sees itself inactive and may
        // enable the behaviour again without the new entries being removed afterwards.
        b.registered = false;
        Unschedule(b);
        SafeCall(b, b.CallOnDisable);
    }

    private void Schedule(Behaviour b)
    {
        if ((b.hooks & BehaviourHooks.FixedUpdate) != 0)
        {
            _fixed.Add(b, ref b.fixedSlot);
        }
        if ((b.hooks & BehaviourHooks.Update) != 0)
        {
            _update.Add(b, ref b.updateSlot);
        }
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0)
        {
            _late.Add(b, ref b.lateSlot);
        }
    }

    private void Unschedule(Behaviour b)
    {
        // Remove ignores a negative slot, so hooks the type does not have need no test here.
        _fixed.Remove(ref b.fixedSlot);
        _update.Remove(ref b.updateSlot);
        _late.Remove(ref b.lateSlot);
    }

    private void RunPendingStarts()
    {
        // Start may enable further behaviours; looping until the list is empty starts those in the
        // same frame, before its fixed steps and Update.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            // All slots are released before any Start runs, so a behaviour that another's Start
            // disables and enables again can queue anew.
            foreach (var b in batch)
            {
                b.startSlot = -1;
            }
            foreach (var b in batch)
            {
                // Skips entries disabled or destroyed while waiting, and those queued a second
                // time after their Start has already run.
                if (b.started || !b.registered || b.isDestroyed)
                {
                    continue;
                }
                // Set before the call: a Start that throws is logged, not repeated, and the
                // behaviour is still scheduled.
                b.started = true;
                SafeCall(b, b.CallStart);
                if (b.registered && !b.isDestroyed)
                {
                    // If Start disabled and enabled the behaviour again, it is already scheduled;
                    // Add then does nothing, because the slot is taken.
                    Schedule(b);
                }
            }
        }
    }

    private void RunFixedSteps(float scaledDelta)
    {
        if (Time.TimeScale <= 0f)
        {
            return;
        }
        // With 0.02 s steps, a frame of 0.05 s runs two and keeps 0.01 s; another such frame then
        // has 0.06 s and runs three.
        _accumulator += scaledDelta;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        // A small tolerance keeps 0.02 s steps from drifting a step behind at 50 Hz frames.
        while (_accumulator >= step - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            Time.InFixedTimeStep = true;
            Time.FixedTime += step;
            Time.FixedStepCount++;
            RunList(_fixed, static b => b.CallFixedUpdate());
            foreach (var s in _subsystems)
            {
                try
                {
                    s.FixedStep(step);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        // Applies only when the step limit was reached with more than one step still owed; a
        // smaller remainder is kept for the next frame.
        if (steps == Time.MaxFixedStepsPerFrame && _accumulator > step)
        {
            // Too slow to catch up: drop the backlog rather than spiral.
            _accumulator = 0;
        }
        Time.InFixedTimeStep = false;
    }

    private static void RunList(BehaviourList list, Action<Behaviour> call)
    {
        // Holds off compaction during the walk, so the entries keep their indexes while callbacks
        // remove behaviours.
        list.BeginIteration();
        // Read once, so behaviours added by a callback are appended beyond the end of this walk
        // and first run in the next one.
        var count = list.Count;
        var items = list.Items;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null)
            {
                continue;
            }
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        list.EndIteration();
    }

    private void Broadcast(Action<Behaviour> call)
    {
        // The objects, and below the components of each, are copied, so a callback may create or
        // destroy without breaking the loops. The registered test is made just before each call
        // and so leaves out those disabled along the way.
        foreach (var go in AllObjects().ToArray())
        {
            if (!go.activeInHierarchy)
            {
                continue;
            }
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { registered: true } b)
                {
                    try
                    {
                        call(b);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                }
            }
        }
    }

    internal void SafeCall(Behaviour b, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void QueueDestroy(EngineObject obj, float delaySeconds) => _destroyQueue.Add(obj, delaySeconds);
}
