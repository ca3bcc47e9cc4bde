using System.Collections.Concurrent;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Each level's board in memory, rebuilt from the store after a change in this process, or after a short
/// time so that changes made by other processes sharing the database (operators, other servers) show up too.</summary>
internal sealed class LeaderboardCache(IGameStore store, TimeProvider clock)
{
    /// <summary>How stale a board may get when the change came from elsewhere.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public Task<Board> GetAsync(string level)
    {
        var now = clock.GetUtcNow().UtcTicks;
        while (true)
        {
            if (entries.TryGetValue(level, out var entry) && now - entry.Built < MaxAge.Ticks && now >= entry.Built && !entry.Task.IsFaulted)
            {
                return entry.Task;
            }
            var fresh = new Entry(now, new Lazy<Task<Board>>(() => BuildAsync(level)));
            if (entry is null ? entries.TryAdd(level, fresh) : entries.TryUpdate(level, fresh, entry))
            {
                return fresh.Task;
            }
        }
    }

    public void Invalidate(string level) => entries.TryRemove(level, out _);

    public void InvalidateAll() => entries.Clear();

    private async Task<Board> BuildAsync(string level) => new(await store.GetBoardAsync(level));

    private sealed record Entry(long Built, Lazy<Task<Board>> Lazy)
    {
        public Task<Board> Task => Lazy.Value;
    }
}
