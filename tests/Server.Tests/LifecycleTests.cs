/*
 * Checks how the server process ends and when it refuses to begin. One test runs the server as a
 * child process under load from eight players, signals it, and then looks up in its database the
 * rides it acknowledged. The other raises the recorded schema version and expects both an
 * in-process start and a child process to refuse the database. ServerFixture lends both tests its
 * folder and configuration file, while its own server uses a separate database and receives none
 * of the load.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>The server process stops cleanly on the signals service managers send, and refuses a database it does not know.</summary>
public sealed class LifecycleTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_under_load_finishes_what_is_in_flight_exits_0_and_loses_nothing_acknowledged(string signal)
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        var db = Path.Combine(fx.Folder, "process.db");
        await using var server = ServerProcess.Start("--db", "sqlite:" + db, "--content", Path.Combine(fx.Folder, "content"),
            "--config", fx.ConfigPath, "--no-rate-limit", "--grace", "30");
        using var http = new HttpClient { BaseAddress = new Uri(await server.AddressAsync()), Timeout = ServerProcess.Patience };
        var players = new List<TestPlayer>();
        for (var i = 0; i < 8; i++)
        {
            var p = new TestPlayer(http, Guid.NewGuid(), Guid.NewGuid());
            await p.StartAsync();
            players.Add(p);
        }

        var acknowledged = new ConcurrentBag<Guid>();
        var refusedAfterStop = 0;
        var answers = new ConcurrentBag<HttpStatusCode>();
        var stopped = 0;
        // Continuations run asynchronously so that the rest of the test does not resume inline on
        // the worker that completes this.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var load = players.Select(p => Task.Run(async () =>
        {
            // A worker leaves only when the stop flag is up and 40 rides are acknowledged. Since
            // the flag goes up after the fortieth, each worker then finishes the request it is in
            // and sends no more.
            while (Volatile.Read(ref stopped) == 0 || acknowledged.Count < 40)
            {
                var id = Guid.NewGuid();
                // Distances run from 100 to 499 with the shared count, for example 107 after seven
                // acknowledged rides, and stay inside the fixture's 600 m level.
                var ride = TestPlayer.Ride(id, "lv1", false, 100 + acknowledged.Count % 400, 30);
                try
                {
                    var (status, _) = await p.PostAsync("/ride", ride);
                    answers.Add(status);
                    if (status == HttpStatusCode.OK)
                    {
                        acknowledged.Add(id);
                    }
                    if (acknowledged.Count >= 40)
                    {
                        // Several workers can reach this line; SetResult would throw for the
                        // second, TrySetResult just returns false.
                        enough.TrySetResult();
                    }
                }
                catch (HttpRequestException)
                {
                    // After the stop began, new connections are refused: such a ride was never acknowledged.
                    Interlocked.Increment(ref refusedAfterStop);
                    if (Volatile.Read(ref stopped) == 1)
                    {
                        return;
                    }
                }
            }
        })).ToList();
        await enough.Task.WaitAsync(ServerProcess.Patience);
        // Raised before the signal, so a worker whose connection the stopping server refuses reads
        // 1 and returns instead of trying again.
        Volatile.Write(ref stopped, 1);
        server.Signal(signal);
        var code = await server.ExitCodeAsync(ServerProcess.Patience);
        await Task.WhenAll(load).WaitAsync(ServerProcess.Patience);

        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none (still running)"}:\n{server.Output}");
        Assert.Contains("Stopped.", server.Output);
        // Every request the server answered was answered in full and accepted: nothing was cut off with an error.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        // The process has exited by now, so this reads what it left on disk. The store passed in
        // belongs to the fixture's database and is ignored; a second one opens process.db.
        var missing = await fx.ReadStoreAsync(async _ =>
        {
            await using var store = GameServer.OpenStore("sqlite:" + db);
            var lost = 0;
            foreach (var id in acknowledged)
            {
                lost += await store.GetRideAsync(id) is null ? 1 : 0;
            }
            return lost;
        });
        Assert.Equal(0, missing);
    }

    [Fact]
    public async Task A_database_migrated_by_a_newer_server_is_refused_at_start()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        var db = "sqlite:" + Path.Combine(fx.Folder, "newer.db");
        await using (var store = GameServer.OpenStore(db))
        {
            // Migrating first creates the schema_version table that the insert below needs.
            await store.MigrateAsync();
        }
        await using (var conn = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(fx.Folder, "newer.db")))
        {
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO schema_version (version) VALUES (999)";
            await cmd.ExecuteNonQueryAsync();
        }
        await Assert.ThrowsAsync<Storage.SchemaTooNewException>(() => GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = db, ConfigPath = fx.ConfigPath, ContentDirectory = Path.Combine(fx.Folder, "content"),
        }));
        await using var process = ServerProcess.Start("--db", db, "--config", fx.ConfigPath);
        Assert.Equal(Program.DatabaseTooNew, await process.ExitCodeAsync(ServerProcess.Patience));
        Assert.Contains("newer than this server", process.Output);
    }
}
