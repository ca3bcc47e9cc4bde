/*
 * Fills a store with 500 players who each have one ranked ride on the same level, then times
 * single store operations against it. The operations run one after another with no HTTP and no
 * concurrency, so each figure is the plain average time of one call. The reads come before the
 * writes in the list.
 */
using System.Diagnostics;
using Quarnel.Server.Storage;

namespace Quarnel.LoadTest;

/// <summary>Times the store's leaderboard queries alone (--probe), to tell database time from HTTP time.</summary>
internal static class Probe
{
    public static async Task RunAsync(string db)
    {
        var store = Quarnel.Server.GameServer.OpenStore(db);
        await store.MigrateAsync();
        var players = new List<long>();
        for (var i = 0; i < 500; i++)
        {
            var p = await store.CreatePlayerAsync(new PlayerRecord { Profile = Guid.NewGuid(), Device = Guid.NewGuid() }, () => Guid.NewGuid().ToString("N")[..8]);
            players.Add(p.Id);
            // Times climb by 0.1 s from 40.0 to 89.9, so no two players tie on the board.
            var ride = new RideRecord { Uuid = Guid.NewGuid(), PlayerId = p.Id, Level = "x", Vehicle = "jeep", Completed = true, Time = 40 + i * 0.1, Distance = 600 };
            await store.InsertRideAsync(ride);
            await store.RankRideAsync(ride);
        }
        foreach (var (name, op) in new (string, Func<long, Task>)[]
        {
            ("find player", async id => await store.FindPlayerByIdAsync(id)),
            ("top 10", async id => await store.GetTopAsync("x", BoardScope.Global, id, "XX", 10)),
            ("own row", async id => await store.GetBestRowAsync("x", BoardScope.Global, id, "XX", id)),
            ("ghost ahead", async id => await store.GetGhostRowAsync("x", id, null)),
            ("ride + player write", async id =>
            {
                // This write goes to level "y", which leaves the level "x" board as the reads saw
                // it.
                await store.WithPlayerAsync(id, async p =>
                {
                    await store.InsertRideAsync(new RideRecord { Uuid = Guid.NewGuid(), PlayerId = id, Level = "y", Vehicle = "jeep", Time = 50, Distance = 300 });
                    await store.UpdatePlayerAsync(p!);
                    return true;
                });
            }),
            ("player write", async id => await store.WithPlayerAsync(id, async p =>
            {
                await store.UpdatePlayerAsync(p!);
                return true;
            })),
        })
        {
            var sw = Stopwatch.StartNew();
            const int n = 2000;
            for (var i = 0; i < n; i++)
            {
                // 2000 calls over 500 players visit each player four times, which spreads the
                // lookups over different rows.
                await op(players[i % players.Count]);
            }
            Console.WriteLine($"{name}: {sw.Elapsed.TotalMicroseconds / n:F0} µs");
        }
        await store.DisposeAsync();
    }
}
