/*
 * Drives a game server with many concurrent HTTP workers and prints throughput, latency
 * percentiles and errors. Main picks the mode: the ghost check, the store probe, a comparison of
 * process counts, or a single run. Both load modes register players with SetUpPlayersAsync and
 * then call WorkloadsAsync, which has RunAsync drive ride reports first and leaderboard reads
 * second. MakeContent supplies the temporary levels and config for servers started here. Any error
 * in a workload makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Quarnel.Server;

namespace Quarnel.LoadTest;

/// <summary>Loopback load benchmark: ride reports, then leaderboard reads, from many concurrent connections.
/// Starts its own server (SQLite or PostgreSQL) unless --url names a running one; --compare 1,2 runs the same load against
/// one and then two server processes sharing one database and prints them side by side. A server that drops connections
/// or dies mid-run is counted as errors, never a crash of the tool, so it can drive crash tests.</summary>
public static class Program
{
    /// <summary>
    /// Ties three places together: the level files MakeContent writes, the scores sent at set-up
    /// and the levels picked at random in the workloads. All use the ids bench1 to bench8.
    /// </summary>
    private const int Levels = 8;

    public static async Task<int> Main(string[] args)
    {
        // Without --db each run gets a new file in the temp folder, so results do not depend on
        // rows from an earlier run.
        var db = Arg(args, "--db") ?? "sqlite:" + Path.Combine(Path.GetTempPath(), $"quarnel-load-{Guid.NewGuid():N}.db");
        if (args.Contains("--ghost-check"))
        {
            return GhostCheckCost.Run();
        }
        if (args.Contains("--probe"))
        {
            await Probe.RunAsync(db);
            return 0;
        }
        if (Arg(args, "--compare") is { } compare)
        {
            return await CompareAsync(args, db, compare.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray());
        }
        var url = Arg(args, "--url");
        var connections = int.Parse(Arg(args, "--connections") ?? "64", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var playerCount = int.Parse(Arg(args, "--players") ?? "512", CultureInfo.InvariantCulture);
        if (!url?.StartsWith("http://127.", StringComparison.Ordinal) ?? false)
        {
            Console.Error.WriteLine("--url must be a loopback address (http://127.x.x.x:PORT)");
            return 2;
        }

        GameServer? server = null;
        string? content = null;
        if (url is null)
        {
            content = MakeContent();
            server = await GameServer.StartAsync(new GameServerOptions
            {
                Urls = "http://127.0.0.1:0",
                Database = db,
                ConfigPath = Path.Combine(content, "config.json"),
                ContentDirectory = content,
                ProfileRequestsPerSecond = 0,
                AddressRequestsPerSecond = 0,
            });
            // The server is asked to listen on port 0, which lets the system choose, so the real
            // port can be read only after the start.
            url = server.BaseUrl;
            // A PostgreSQL connection string can contain a password, so it is not echoed; a SQLite
            // path is.
            Console.WriteLine($"server: in-process on {url}, database {(db.StartsWith("sqlite:", StringComparison.Ordinal) ? db : "postgres")}");
        }
        // The pool is as large as the number of workers, so no request waits inside the client and
        // adds to the latency. The proxy is off to keep the traffic direct.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
        {
            BaseAddress = new Uri(url),
            Timeout = TimeSpan.FromSeconds(30),
        };

        var players = await SetUpPlayersAsync([http], playerCount, connections);
        var (rides, reads) = await WorkloadsAsync(connections, seconds, players, [http]);
        Console.WriteLine();
        Console.WriteLine("| workload | requests/s | p50 ms | p99 ms | max ms | errors |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in new[] { rides, reads })
        {
            Console.WriteLine(r.Row());
        }
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        if (content is not null)
        {
            // Deleted after the server is disposed, since the server was given this folder for its
            // content and config.
            Directory.Delete(content, recursive: true);
        }
        return rides.Errors + reads.Errors == 0 ? 0 : 1;
    }

    private static async Task<(Result Rides, Result Reads)> WorkloadsAsync(int connections, double seconds, Player[] players, HttpClient[] servers)
    {
        // Rides run before reads, so the leaderboard reads work against the rides just reported.
        var rides = await RunAsync("ride reports", connections, seconds, players, async (p, rng) =>
        {
            var level = rng.Next(1, Levels + 1);
            var completed = rng.NextDouble() < 0.6;
            // The bench levels finish at 400 units, which is 600 m, so a completed ride reports
            // 600 and a crash stays below it, at 50 to 589.
            var distance = completed ? 600 : rng.Next(50, 590);
            // Finished rides take 40 to 100 s; a crash is timed at a steady 12 m/s, so 300 m gives
            // 25 s.
            var time = completed ? 40 + rng.NextDouble() * 60 : distance / 12.0;
            // Every body has a new uuid, so each report is a separate ride. Fractions are
            // formatted with the invariant culture because a decimal comma would break the JSON.
            var body = $$"""
                {"uuid":"{{Guid.NewGuid():D}}","level":"bench{{level}}","vehicle":"jeep","upgrades":[1,1,1,1],"outfit":null,"headgear":null,
                "livery":null,"cause":"{{(completed ? "finish" : "crash")}}","progress":{{(distance / 600.0).ToString(CultureInfo.InvariantCulture)}},
                "completed":{{(completed ? "true" : "false")}},"distance":{{distance}},"time":{{time.ToString("F2", CultureInfo.InvariantCulture)}},
                "coins":{{rng.Next(0, 400)}},"star1":true,"star2":false,"star3":false,"refueled":0,"coasted":0,"trivial":false,
                "gpuAvgFrameTime":null,"gpu90pFrameTime":null,"gpuSlowFrameRate":null,"gpuAvgLoad":null,"timestamp":1780000000,
                "state":{"gems":10,"coins":{{rng.Next(100, 5000)}}},"player":"{{p.Profile:D}}","version":"0.1.0","platform":"Linux"}
                """;
            return p.Request(HttpMethod.Post, "/api/simple/ride", body);
        }, servers);

        var reads = await RunAsync("leaderboard reads", connections, seconds, players, (p, rng) =>
            Task.FromResult(p.Request(HttpMethod.Get, $"/leaderboards/bench{rng.Next(1, Levels + 1)}/global", null)), servers);
        return (rides, reads);
    }

    /// <summary>The same load against 1, 2, … server processes on one database (a fresh schema or file each time).</summary>
    private static async Task<int> CompareAsync(string[] args, string db, int[] counts)
    {
        var connections = int.Parse(Arg(args, "--connections") ?? "64", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var playerCount = int.Parse(Arg(args, "--players") ?? "512", CultureInfo.InvariantCulture);
        var rows = new List<(int Processes, Result Rides, Result Reads)>();
        foreach (var count in counts)
        {
            var content = MakeContent();
            // A new database for each count keeps the rows of one round from slowing the next.
            var (database, drop) = await FreshDatabaseAsync(db, content);
            // Declared outside the try so that the finally can stop the processes already started
            // when a later one fails.
            var processes = new List<ServerProcess>();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    processes.Add(ServerProcess.Start("--db", database, "--content", content, "--config", Path.Combine(content, "config.json"),
                        "--no-rate-limit", "--processes", count.ToString(CultureInfo.InvariantCulture)));
                }
                var urls = new List<string>();
                foreach (var process in processes)
                {
                    // Addresses are awaited after all the processes have been launched, so they
                    // start up side by side.
                    urls.Add(await process.AddressAsync());
                }
                // ToArray is needed: a lazy sequence would create new clients each time it was
                // walked, and the loop below would dispose the wrong ones.
                var clients = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
                {
                    BaseAddress = new Uri(u),
                    Timeout = TimeSpan.FromSeconds(30),
                }).ToArray();
                Console.WriteLine($"{count} process(es) on {(database.StartsWith("sqlite:", StringComparison.Ordinal) ? "one SQLite file" : "one PostgreSQL schema")}: {string.Join(", ", urls)}");
                var players = await SetUpPlayersAsync(clients, playerCount, connections);
                var (rides, reads) = await WorkloadsAsync(connections, seconds, players, clients);
                rows.Add((count, rides, reads));
                foreach (var c in clients)
                {
                    c.Dispose();
                }
            }
            finally
            {
                // The order matters: the servers stop first, then the schema is dropped, then the
                // folder goes, which also holds the SQLite file and the config they were using.
                foreach (var process in processes)
                {
                    await process.DisposeAsync();
                }
                await drop();
                Directory.Delete(content, recursive: true);
            }
        }
        Console.WriteLine();
        Console.WriteLine($"| processes | rides/s | ride p99 ms | reads/s | read p99 ms | errors |  ({connections} connections spread over the processes, {seconds} s each)");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (n, rides, reads) in rows)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n} | {rides.Rate:F0} | {rides.P99:F1} | {reads.Rate:F0} | {reads.P99:F1} | {rides.Errors + reads.Errors} |"));
        }
        if (rows.Count > 1)
        {
            // Compares the last count with the first: 1500 rides/s after 1000 prints 1.50x. The
            // floor of 1 avoids dividing by zero when the first round completed nothing.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ride throughput {rows[^1].Processes} vs {rows[0].Processes} process(es): {rows[^1].Rides.Rate / Math.Max(1, rows[0].Rides.Rate):F2}x"));
        }
        return rows.All(r => r.Rides.Errors + r.Reads.Errors == 0) ? 0 : 1;
    }

    /// <summary>
    /// Returns the database to use and the action that removes it, which the caller must run once
    /// its servers have stopped.
    /// </summary>
    private static async Task<(string Database, Func<Task> Drop)> FreshDatabaseAsync(string db, string folder)
    {
        if (!db.StartsWith("postgres", StringComparison.OrdinalIgnoreCase))
        {
            // For SQLite the given path is not used; the file goes into the content folder, and
            // deleting that folder removes it, so there is nothing to drop.
            return ("sqlite:" + Path.Combine(folder, "load.db"), () => Task.CompletedTask);
        }
        // Two forms are accepted: "postgres:Host=..." just loses its prefix, while a URL with
        // "://" is converted to a connection string.
        var connection = db.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase) && !db.Contains("://", StringComparison.Ordinal)
            ? db["postgres:".Length..] : Quarnel.Server.Storage.PostgresGameStore.ToConnectionString(db);
        // The name is a fixed prefix and 12 hex digits, so it can stand unquoted in the SQL, where
        // an identifier cannot be passed as a parameter.
        var schema = "load_" + Guid.NewGuid().ToString("N")[..12];
        await ExecAsync(connection, $"CREATE SCHEMA {schema}");
        // The search path sends unqualified table names to the new schema. The drop uses the
        // connection without it, and CASCADE removes the tables along with the schema.
        return ("postgres:" + connection + ";Search Path=" + schema, () => ExecAsync(connection, $"DROP SCHEMA {schema} CASCADE"));
    }

    private static async Task ExecAsync(string connection, string sql)
    {
        await using var conn = new Npgsql.NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<Player[]> SetUpPlayersAsync(HttpClient[] servers, int playerCount, int connections)
    {
        Console.WriteLine($"setup: {playerCount} players");
        var players = new Player[playerCount];
        // At most as many registrations run at once as there are connections. Each task writes its
        // own array slot, so no lock is needed.
        await Parallel.ForAsync(0, playerCount, new ParallelOptions { MaxDegreeOfParallelism = connections }, async (i, _) =>
        {
            var p = new Player(Guid.NewGuid(), Guid.NewGuid());
            var scores = new JsonObject();
            for (var l = 1; l <= Levels; l++)
            {
                scores[$"bench{l}"] = new JsonObject { ["progress"] = 0.0, ["completed"] = false, ["distance"] = 0, ["time"] = 0.0 };
            }
            var body = new JsonObject
            {
                ["tzOffset"] = 0,
                ["state"] = new JsonObject { ["gems"] = 10, ["coins"] = 100, ["vehicles"] = new JsonObject { ["jeep"] = new JsonArray(1, 1, 1, 1) }, ["scores"] = scores },
            };
            // Players are dealt to the servers in turn, so with two servers the even indexes go to
            // the first.
            using var response = await servers[i % servers.Length].SendAsync(p.Request(HttpMethod.Post, "/api/simple/start", body.ToJsonString()));
            // A failed registration ends the run, unlike errors in the workloads, which are
            // counted.
            response.EnsureSuccessStatusCode();
            var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            // The profile id in the reply replaces the one generated here, and later requests must
            // carry it; the device id stays.
            players[i] = p with { Profile = Guid.Parse(reply["profile"]!["uuid"]!.GetValue<string>()) };
        });
        return players;
    }

    /// <summary>
    /// Runs one worker per connection, each sending its next request when the last has finished,
    /// until the time is up. The make callback builds the request from a player and the worker's
    /// own random source.
    /// </summary>
    private static async Task<Result> RunAsync(string name, int connections, double seconds, Player[] players,
        Func<Player, Random, Task<HttpRequestMessage>> make, HttpClient[] servers)
    {
        Console.WriteLine($"{name}: {connections} connections for {seconds} s");
        var latencies = new List<double>[connections];
        var errors = 0;
        var stopwatch = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(seconds);
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            // Each worker has its own fixed seed, so workers differ from one another but draw the
            // same number sequences in every run.
            var rng = new Random(w * 7919 + 1);
            var mine = new List<double>(4096);
            // Each worker appends to its own list, so recording a latency needs no lock; setting
            // the slot before the loop means it is filled even if no request succeeds.
            latencies[w] = mine;
            // Each worker drives its own players, as one install sends one request at a time.
            var own = players.Where((_, i) => i % connections == w).ToArray();
            // Happens when there are more connections than players: with 64 and 10, workers 10 to
            // 63 have none of their own and share the whole set.
            if (own.Length == 0)
            {
                own = players;
            }
            // Connections are spread evenly over the servers, as a balancer would.
            var http = servers[w % servers.Length];
            // The deadline is checked between requests, so one already under way is allowed to
            // finish.
            while (stopwatch.Elapsed < deadline)
            {
                using var request = await make(own[rng.Next(own.Length)], rng);
                // The clock starts after the request is built and stops after the body is read, so
                // building the JSON does not count as server time.
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    // A reply with another status than 200 still counts towards the rate and the
                    // percentiles as well as the errors; a request that threw counts as an error
                    // alone.
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // A server that dropped or died: counted, and the worker carries on (it may come back).
                    Interlocked.Increment(ref errors);
                    // The pause keeps a worker from spinning on refused connections while a server
                    // is down.
                    await Task.Delay(50);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Taken after the last worker ends, so requests that overran the deadline are divided by
        // the time they really took.
        var elapsed = stopwatch.Elapsed.TotalSeconds;
        // Sorted because Percentile and the maximum both read by position.
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new Result(name, all.Length / elapsed, Percentile(all, 0.5), Percentile(all, 0.99), all.Length == 0 ? 0 : all[^1], errors);
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending array. For 150 samples and q = 0.99, 148.5 rounds up
    /// to 149, and index 148 is the 149th smallest. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    /// <summary>
    /// Creates a content folder with its config and levels; the caller owns it and deletes it after
    /// its servers have stopped.
    /// </summary>
    private static string MakeContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"quarnel-load-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        // Every load player starts from this one address, and has every bench level unlocked.
        foreach (var (key, value) in new[] { ("profilesPerMinute", "0"), ("profilesPerDay", "0"), ("openingLevels", "100") })
        {
            Quarnel.Server.Game.RemoteConfigFile.Set(Path.Combine(dir, "config.json"), key, value);
        }
        for (var l = 1; l <= Levels; l++)
        {
            File.WriteAllText(Path.Combine(dir, "levels", $"bench{l}.json"),
                $$"""{"format":1,"id":"bench{{l}}","startPosition":[0,1.6],"finish":400,"targetCoinValue":500}""");
        }
        return dir;
    }

    /// <summary>
    /// Returns the argument after the name, or null when the name is missing or comes last, so
    /// callers can supply defaults with ??.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed record Result(string Name, double Rate, double P50, double P99, double Max, int Errors)
    {
        public string Row() => string.Create(CultureInfo.InvariantCulture,
            $"| {Name} | {Rate:F0} | {P50:F2} | {P99:F2} | {Max:F1} | {Errors} |");
    }

    private sealed record Player(Guid Profile, Guid Device)
    {
        /// <summary>
        /// Builds a new message each time, since HttpClient refuses to send the same one twice. The
        /// path is relative, so the client's BaseAddress decides which server gets it.
        /// </summary>
        public HttpRequestMessage Request(HttpMethod method, string path, string? json)
        {
            var request = new HttpRequestMessage(method, path);
            request.Headers.Add("QV-Profile-UUID", Profile.ToString("D"));
            request.Headers.Add("QV-Device-UUID", Device.ToString("D"));
            request.Headers.Add("QV-Version", "0.1.0");
            request.Headers.Add("QV-Platform", "Linux");
            if (json is not null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            }
            return request;
        }
    }
}
