using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server;

/// <summary>What every service needs: the store, the clock, the dice, the level catalogue and the operator's configuration.</summary>
internal sealed class ServerContext(IGameStore store, TimeProvider clock, IDice dice, LevelCatalog levels, RemoteConfigFile config,
    ISignInVerifier? signIn = null)
{
    public IGameStore Store { get; } = store;
    public TimeProvider Clock { get; } = clock;
    public IDice Dice { get; } = dice;
    public LevelCatalog Levels { get; } = levels;
    public RemoteConfigFile Config { get; } = config;
    public ISignInVerifier? SignIn { get; } = signIn;

    /// <summary>Prices of vehicles and upgrades from the content.</summary>
    public Economy Economy { get; init; } = Economy.Empty;

    /// <summary>Safe to be stale: boards are rebuilt after a change in this process and at most
    /// <see cref="LeaderboardCache.MaxAge"/> after a change elsewhere; ranks in ride replies come from the store itself.</summary>
    public LeaderboardCache Boards { get; } = new(store, clock);

    /// <summary>The origin ghost URLs are given under ("https://game.example.com"); set from the configuration, else the bound address.</summary>
    public string PublicOrigin { get; set; } = "";

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>One decision about the player behind a request, on their freshly read and locked row. The row is checked again
    /// (the lookup that identified the request may come from a cache), so a device that lost the profile or a ban in another
    /// process is refused here.</summary>
    public Task<T> WithPlayerAsync<T>(PlayerRecord caller, Func<PlayerRecord, Task<T>> decide) =>
        Store.WithPlayerAsync(caller.Id, async fresh =>
        {
            if (fresh is null || fresh.Device != caller.Device || fresh.Rival)
            {
                throw ApiError.Unauthorized("no session for this profile and device; start a session first");
            }
            if (fresh.Banned)
            {
                throw ApiError.Forbidden("this profile is banned");
            }
            return await decide(fresh);
        });
}
