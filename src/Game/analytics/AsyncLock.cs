namespace Quarnel.AnalyticsService;

/// <summary>A one-slot asynchronous lock: <c>using (await l.LockAsync())</c>.</summary>
public sealed class AsyncLock
{
    private readonly SemaphoreSlim _slot = new(1, 1);

    public async Task<Releaser> LockAsync()
    {
        await _slot.WaitAsync().ConfigureAwait(false);
        return new Releaser(_slot);
    }

    /// <summary>Takes the slot on the calling thread, waiting at most <paramref name="timeout"/>; none when it did not come.</summary>
    public Releaser? TryLock(TimeSpan timeout) => _slot.Wait(timeout) ? new Releaser(_slot) : null;

    public readonly struct Releaser : IDisposable
    {
        private readonly SemaphoreSlim _slot;

        internal Releaser(SemaphoreSlim slot) => _slot = slot;

        public void Dispose() => _slot.Release();
    }
}
