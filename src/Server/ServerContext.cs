using Quarnel.Server.Game;
using Quarnel.Server.Storage;

namespace Quarnel.Server;

/// <summary>What every handler needs: the store, the clock, the level catalogue and the operator's configuration.</summary>
internal sealed class ServerContext(IGameStore store, TimeProvider clock, LevelCatalog levels, RemoteConfigFile config)
{
    private readonly SemaphoreSlim[] playerGates = Enumerable.Range(0, 256).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public IGameStore Store { get; } = store;
    public TimeProvider Clock { get; } = clock;
    public LevelCatalog Levels { get; } = levels;
    public RemoteConfigFile Config { get; } = config;
    public LeaderboardCache Boards { get; } = new(store, clock);

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Serializes the requests of one player in this process, so read-modify-write of their record never interleaves.</summary>
    public async Task<IDisposable> LockPlayerAsync(long playerId)
    {
        var gate = playerGates[(int)((ulong)playerId % (ulong)playerGates.Length)];
        await gate.WaitAsync();
        return new Releaser(gate);
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0)
            {
                gate.Release();
            }
        }
    }
}
