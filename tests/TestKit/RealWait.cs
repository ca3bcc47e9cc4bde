namespace Quarnel.TestKit;

/// <summary>
/// Waits for work off the main thread (a server on loopback, a child process, a file written by a worker).
/// The bound is generous so that only a hang reaches it; on a loaded machine the wait simply takes longer.
/// Never use it to show that something did not happen: count frames or wait for the reply that settles it.
/// </summary>
public static class RealWait
{
    /// <summary>The default bound of a real-time wait.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>Calls <paramref name="step"/> (pump a frame, or nothing) until <paramref name="done"/> holds; throws after the bound.</summary>
    public static void Until(Func<bool> done, string what, Action? step = null, TimeSpan? bound = null, Func<string>? context = null)
    {
        var limit = bound ?? Bound;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var spinner = default(SpinWait);
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                var tail = context?.Invoke();
                throw new WaitTimeoutException($"{what}: not reached in {limit.TotalSeconds:0} s of real time." + (string.IsNullOrEmpty(tail) ? "" : "\nLog:\n" + tail));
            }
            step?.Invoke();
            // Back off between polls (spin, then yield), so the game clock does not race ahead of the work.
            spinner.SpinOnce();
        }
    }

    /// <summary>Waits for the task without pumping frames (work that needs no main thread) and returns its result.</summary>
    public static T Await<T>(Task<T> task, string what, TimeSpan? bound = null)
    {
        Block(task, what, bound);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(Task task, string what, TimeSpan? bound = null)
    {
        Block(task, what, bound);
        task.GetAwaiter().GetResult();
    }

    private static void Block(Task task, string what, TimeSpan? bound)
    {
        var limit = bound ?? Bound;
        // Blocks on the task's own signal; a fault is rethrown by the caller's GetResult.
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(limit))
        {
            throw new WaitTimeoutException($"{what}: not reached in {limit.TotalSeconds:0} s of real time.");
        }
    }
}
