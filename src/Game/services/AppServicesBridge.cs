using Quarnel.Engine;

/// <summary>
/// Calls that need the app-services platform wait here until it is ready, then run in the order they came.
/// On the desktop the platform (our crash reporter and log) is ready as soon as the check is started.
/// </summary>
public static class AppServicesBridge
{
    private static bool? _initialized;
    private static List<Action<AppServices>>? _pendingCalls;
    private static AppServices? _app;

    /// <summary>How the platform checks its dependencies; tests replace it with one that never or later answers.</summary>
    public static Func<Task<bool>> CheckDependencies { get; set; } = () => Task.FromResult(true);

    /// <summary>The platform object for the queued calls (the desktop's own services).</summary>
    public static AppServices Services { get; set; } = new();

    public static bool Initialized => _initialized == true;

    /// <summary>Starts the dependency check; nothing once the platform is ready.</summary>
    public static void Initialize()
    {
        if (_initialized.HasValue)
        {
            return;
        }
        var check = CheckDependencies();
        if (check.IsCompleted)
        {
            Complete(check);
            return;
        }
        var main = SynchronizationContext.Current;
        check.ContinueWith(t =>
        {
            if (main is not null)
            {
                main.Post(_ => Complete(t), null);
            }
            else
            {
                Complete(t);
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="action"/> now when the platform is ready, else when it becomes ready.</summary>
    public static void Run(Action<AppServices> action)
    {
        lock (Gate)
        {
            if (_initialized != true)
            {
                (_pendingCalls ??= new List<Action<AppServices>>()).Add(action);
                return;
            }
        }
        action(_app!);
    }

    private static readonly object Gate = new();

    /// <summary>Forgets the platform's state (a new run of the game in the same process, as in tests).</summary>
    public static void Reset()
    {
        _initialized = null;
        _pendingCalls = null;
        _app = null;
        CheckDependencies = () => Task.FromResult(true);
        Services = new AppServices();
    }

    private static void Complete(Task<bool> check)
    {
        if (_initialized == true)
        {
            return;
        }
        if (!check.IsCompletedSuccessfully || !check.GetAwaiter().GetResult())
        {
            Debug.LogWarning("AppServicesBridge: the app services are not available (" + (check.Exception?.GetBaseException().Message ?? "dependencies missing") + ").");
            return;
        }
        _app = Services;
        // Queued calls run in order before the bridge counts as ready, so a call made meanwhile waits its turn.
        while (true)
        {
            List<Action<AppServices>>? pending;
            lock (Gate)
            {
                pending = _pendingCalls;
                _pendingCalls = null;
                if (pending is null)
                {
                    _initialized = true;
                    return;
                }
            }
            foreach (var call in pending)
            {
                call(_app);
            }
        }
    }
}
