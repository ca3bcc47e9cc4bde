/*
 * Starts the game server inside this process and talks to it over HTTP, to seed it with play, load
 * its event collector, time its dashboard or keep it open for browsing. When seeding, Simulation
 * and the server share one SeedClock, so moving the clock dates both what is sent and what the
 * server reads as now. Starts and rides are posted at once, while analytics events collect in a
 * pending list that FlushAsync posts in batches. A player must pass StartAsync before
 * SessionAsync, because the reply sets the profile id that later requests and events carry.
 * Seeding ends with a short dashboard measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Quarnel.Server;
using Quarnel.Server.Admin;

namespace Quarnel.DashboardSeed;

/// <summary>
/// Fills a game server's database with a month of seeded play — players arriving, coming back or not, sessions,
/// rides that finish, crash, run dry or are given up, analytics events — through the server's own routes on an
/// in-process server whose clock walks through the days; then times the dashboard on it.
///   dotnet run -c Release --project tools/DashboardSeed -- --players 2000 --days 30 --events 1000000 --db sqlite:/tmp/q.db
///   dotnet run -c Release --project tools/DashboardSeed -- --db sqlite:/tmp/q.db --measure         (time the page on it)
///   dotnet run -c Release --project tools/DashboardSeed -- --db sqlite:/tmp/q.db --serve 8099     (browse it; token printed)
/// </summary>
public static class Program
{
    /// <summary>
    /// The server is started with this token and MeasureAsync sends it as the bearer token, so both
    /// sides must use the same constant.
    /// </summary>
    private const string Token = "dashboard-seed-operator-token";

    public static async Task<int> Main(string[] args)
    {
        // Zero in serve, measure or ingest means that the mode is off; with all three off the
        // program seeds.
        int players = 2000, days = 30, events = 200_000, seed = 42, serve = 0, measure = 0, ingest = 0;
        var db = "sqlite:" + Path.Combine(Path.GetTempPath(), "quarnel-dashboard-seed.db");
        for (var i = 0; i < args.Length; i++)
        {
            // Options with a value take the next argument through ++i; --measure has none and
            // stands for 15 page loads.
            switch (args[i])
            {
                case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--days": days = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--events": events = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--db": db = args[++i]; break;
                case "--serve": serve = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--measure": measure = 15; break;
                case "--ingest": ingest = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        // Simulated days count from this moment, not from midnight. With 30 days the last one
        // starts 24 hours before now, so the seeded month ends just before the present.
        var clock = new SeedClock(DateTimeOffset.UtcNow.AddDays(-days));
        // Port 0 lets the system pick a free port, which is then read from server.BaseUrl.
        // Measuring and serving use the system clock, since the dashboard has to look back on the
        // seeded days from the real present.
        var options = new GameServerOptions
        {
            Urls = serve > 0 ? $"http://127.0.0.1:{serve}" : "http://127.0.0.1:0",
            Database = db,
            Clock = measure > 0 || serve > 0 ? TimeProvider.System : clock,
            ProfileRequestsPerSecond = 0,
            AddressRequestsPerSecond = 0,
            AdminToken = Token,
        };
        await using var server = await GameServer.StartAsync(options);
        // The modes exclude each other in this order: measure, ingest, serve. Given both --measure
        // and --serve, the program measures and exits.
        if (measure > 0)
        {
            return await MeasureAsync(server, measure);
        }
        if (ingest > 0)
        {
            return await IngestAsync(server, ingest);
        }
        if (serve > 0)
        {
            Console.WriteLine($"dashboard: {server.BaseUrl}/admin  token: {Token}  (Ctrl+C stops)");
            // Returning would dispose the server, so this waits until the process is stopped.
            await Task.Delay(Timeout.Infinite);
            return 0;
        }
        // The seed repeats arrivals, skills and ride outcomes, but ids are new GUIDs each time, so
        // a second run on the same database sends new players instead of repeating the old ones.
        await new Simulation(server, clock, new Random(seed), players, days, events).RunAsync();
        return await MeasureAsync(server, 5);
    }

    /// <summary>Eight senders post batches of 500 events (as a game's backlog arrives) until <paramref name="total"/> are stored.</summary>
    private static async Task<int> IngestAsync(GameServer server, int total)
    {
        const int batchSize = 500;
        const int senders = 8;
        var players = Enumerable.Range(0, 200).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        // Only whole batches are made: a total of 1,200 gives two batches, 1,000 events. They are
        // serialised before the stopwatch starts, so building the JSON isn't part of the measured
        // rate.
        var batches = Enumerable.Range(0, total / batchSize).Select(b =>
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            return new JsonArray(Enumerable.Range(0, batchSize).Select(i => (JsonNode)new JsonObject
            {
                // Each batch starts seven players further on and, with 500 events over 200
                // players, touches every player two or three times.
                ["EventName"] = "UserEngagement", ["EventId"] = Guid.CreateVersion7().ToString("D"), ["PlayerId"] = players[(b * 7 + i) % players.Length],
                ["SessionId"] = Guid.NewGuid().ToString("D"), ["Platform"] = "Unknown", ["Version"] = "0.1.0", ["DateTime"] = now,
            }).ToArray()).ToJsonString();
        }).ToArray();
        using var http = new HttpClient();
        // Starts at -1 because Interlocked.Increment returns the new value, so the first sender
        // gets batch 0.
        var next = -1;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, senders).Select(async _ =>
        {
            int i;
            // The shared counter gives each batch to exactly one sender; a sender stops when its
            // number is past the end.
            while ((i = Interlocked.Increment(ref next)) < batches.Length)
            {
                using var post = new HttpRequestMessage(HttpMethod.Post, server.CollectorEndpoint) { Content = new StringContent(batches[i], Encoding.UTF8, "application/json") };
                post.Headers.Add("QV-Game", "quarnel");
                using var reply = await http.SendAsync(post);
                reply.EnsureSuccessStatusCode();
            }
        }));
        var seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"collector ingest: {batches.Length * batchSize:N0} events in batches of {batchSize} from {senders} senders in {seconds:0.00} s = {batches.Length * batchSize / seconds:N0} events/s");
        return 0;
    }

    /// <summary>
    /// Loads the dashboard page one request at a time and prints the slowest and the median load.
    /// times must be at least 1, as the median reads a sample.
    /// </summary>
    private static async Task<int> MeasureAsync(GameServer server, int times)
    {
        var (stars, order) = DashboardReport.ReadCatalogue(server.ContentDirectory);
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var samples = new List<double>();
        for (var i = 0; i < times; i++)
        {
            var watch = Stopwatch.StartNew();
            using var page = await http.GetAsync(server.BaseUrl + "/admin");
            // Reading the body inside the timed part makes the sample cover the whole page.
            await page.Content.ReadAsStringAsync();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        // Built straight from the store, outside the timing, for the event and player totals in
        // the printed line.
        var report = await DashboardReport.BuildAsync(server.Store, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), stars, order);
        // Ascending, so samples[^1] is the slowest load and the middle one the median: index 7 of
        // 15, or 2 of 5.
        samples.Sort();
        Console.WriteLine($"dashboard page over {report.TotalEvents:N0} events, {report.TotalPlayers:N0} players: " +
            $"first {samples.Count switch { 0 => 0, _ => samples[^1] }:0} ms (slowest), median {samples[samples.Count / 2]:0} ms over {times} loads");
        return 0;
    }
}

/// <summary>A clock the simulation moves forward.</summary>
internal sealed class SeedClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    /// <summary>
    /// Only the wall clock is simulated; timers and timestamps from TimeProvider still run in real
    /// time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>
    /// Time may go backwards: RunAsync gives each player a random hour of the day, one player after
    /// another.
    /// </summary>
    public void Set(DateTimeOffset to) => now = to;
}

/// <summary>One seeded month of play.</summary>
internal sealed class Simulation(GameServer server, SeedClock clock, Random random, int players, int days, int events)
{
    /// <summary>
    /// Player.Level is an index into this array, so the order is the order of play.
    /// </summary>
    private static readonly string[] Levels = ["forest01", "forest02", "forest03", "forest04", "forest05", "forest06", "forest07", "forest08", "forest09", "forest10"];
    private readonly HttpClient http = new() { BaseAddress = new Uri(server.BaseUrl) };
    private readonly List<Player> everyone = new();
    /// <summary>
    /// Events queued by Event and not yet posted; FlushAsync empties it.
    /// </summary>
    private readonly List<JsonObject> pending = new();
    /// <summary>
    /// Start time of each session played, from which RunAsync dates the engagement heartbeats.
    /// </summary>
    private readonly List<(Player Player, DateTimeOffset At)> sessions = new();
    /// <summary>
    /// Counts events when they are queued, so it matches what was posted only after a flush.
    /// </summary>
    private long eventsSent;
    private long ridesSent;

    private sealed class Player
    {
        /// <summary>
        /// A provisional id, replaced in StartAsync by the one the server returns.
        /// </summary>
        public Guid Profile = Guid.NewGuid();
        public Guid Device = Guid.NewGuid();
        /// <summary>
        /// Index of the next level to ride; it rises with each finish, and at Levels.Length nothing
        /// is left to play.
        /// </summary>
        public int Level;
        public double Skill;
        /// <summary>
        /// Chance of playing on a given day, from 0.25 to 0.95.
        /// </summary>
        public double Loyalty;
        public bool Gone;
    }

    /// <summary>
    /// Plays the days in order, then tops up the event count with heartbeats. It needs at least one
    /// player and one day, since heartbeats are drawn from the sessions played.
    /// </summary>
    public async Task RunAsync()
    {
        var watch = Stopwatch.StartNew();
        var start = clock.GetUtcNow();
        // 2,000 players over 30 days give 66 a day, which the random factor of 0.6 to 1.4 turns
        // into 39 to 92 arrivals; the last day takes whoever remains, so the total is exact.
        var perDay = Math.Max(1, players / days);
        for (var day = 0; day < days; day++)
        {
            // New players arrive through the day; everyone still playing may come back.
            var arrivals = day == days - 1 ? players - everyone.Count : Math.Min(players - everyone.Count, (int)(perDay * (0.6 + 0.8 * random.NextDouble())));
            for (var i = 0; i < arrivals; i++)
            {
                var p = new Player { Skill = 0.35 + 0.6 * random.NextDouble(), Loyalty = 0.25 + 0.7 * random.NextDouble() };
                clock.Set(start.AddDays(day).AddSeconds(random.Next(6 * 3600, 22 * 3600)));
                await StartAsync(p);
                everyone.Add(p);
                await SessionAsync(p);
            }
            // Includes today's arrivals, who may therefore play a second session on their first
            // day.
            foreach (var p in everyone.Where(p => !p.Gone).ToList())
            {
                // A loyalty of 0.8 misses 20% of days, and 35% of the misses are final, so about
                // 7% of such players leave for good each day.
                if (random.NextDouble() > p.Loyalty)
                {
                    p.Gone = random.NextDouble() < 0.35;
                    continue;
                }
                clock.Set(start.AddDays(day).AddSeconds(random.Next(6 * 3600, 23 * 3600)));
                await SessionAsync(p);
            }
            await FlushAsync();
            Console.WriteLine($"day {day + 1}/{days}: {everyone.Count} players, {ridesSent:N0} rides, {eventsSent:N0} events ({watch.Elapsed.TotalSeconds:0} s)");
        }
        // The rest of the events: engagement heartbeats within the sessions played (a minute apart).
        clock.Set(start.AddDays(days - 1).AddHours(23.9));
        // events is a minimum: if the sessions alone produced more, no heartbeat is added and the
        // total stays above it.
        while (eventsSent < events)
        {
            var (p, at) = sessions[random.Next(sessions.Count)];
            // Dated 1 to 20 minutes after the session began. The explicit time is needed because
            // the clock now stands at the end of the last day.
            Event(p, "UserEngagement", at: at.AddMinutes(1 + random.Next(20)));
            if (pending.Count >= 500)
            {
                await FlushAsync();
            }
        }
        await FlushAsync();
        Console.WriteLine($"seeded {everyone.Count:N0} players, {ridesSent:N0} rides, {eventsSent:N0} events in {watch.Elapsed.TotalSeconds:0} s");
    }

    /// <summary>
    /// Registers the player with a starting state and takes over the profile id from the reply;
    /// without one in the reply, the provisional id stays.
    /// </summary>
    private async Task StartAsync(Player p)
    {
        var body = new JsonObject
        {
            ["tzOffset"] = 0,
            ["state"] = new JsonObject { ["gems"] = 10, ["coins"] = 500, ["vehicles"] = new JsonObject { ["jeep"] = new JsonArray(1, 1, 1, 1) }, ["scores"] = new JsonObject() },
        };
        using var reply = await SendAsync(p, HttpMethod.Post, "/api/simple/start", body);
        var profile = JsonNode.Parse(await reply.Content.ReadAsStringAsync())?["profile"];
        if (profile?["uuid"]?.GetValue<string>() is { } uuid)
        {
            p.Profile = Guid.Parse(uuid);
        }
    }

    private async Task SessionAsync(Player p)
    {
        Event(p, "SessionStart");
        sessions.Add((p, clock.GetUtcNow()));
        var runs = 1 + random.Next(6);
        // One to six rides, fewer if the levels run out. A player who has finished them all still
        // sends SessionStart and Quit.
        for (var r = 0; r < runs && p.Level < Levels.Length; r++)
        {
            var level = Levels[p.Level];
            var difficulty = 0.15 + 0.07 * p.Level;
            var roll = random.NextDouble();
            // With skill 0.65 on the sixth level, difficulty is 0.5 and the limit 0.5: rolls below
            // it finish, up to 0.75 crash, up to 0.9 run out of fuel, and the rest give up. On the
            // first level the same player's limit is 0.85, which leaves no room for crashes.
            var finished = roll < p.Skill - difficulty + 0.35;
            var cause = finished ? "finish" : roll < 0.75 ? "crash" : roll < 0.9 ? "fuel" : "user";
            var length = 600 + 100 * p.Level;
            // Skill shortens a finished ride: on the first level, 0.65 gives 40 × 1.125 to 40 ×
            // 1.275, or 45 to 51 s. Unfinished rides last 10 to 50 s.
            var time = finished ? (40 + 5 * p.Level) * (1.45 - 0.5 * p.Skill + 0.15 * random.NextDouble()) : 10 + 40 * random.NextDouble();
            var distance = finished ? length : (int)(length * (0.1 + 0.8 * random.NextDouble()));
            Event(p, "LevelStarted", ("Level", level));
            await RideAsync(p, level, cause, finished, distance, time, length);
            Event(p, "LevelEnded", ("Level", level), ("Cause", cause));
            if (finished)
            {
                p.Level++;
            }
            // The clock moves only after the ride, so LevelStarted, the ride and LevelEnded carry
            // the same time; the next ride starts 20 s after this one's length.
            clock.Set(clock.GetUtcNow().AddSeconds(time + 20));
        }
        Event(p, "Quit");
    }

    private async Task RideAsync(Player p, string level, string cause, bool completed, int distance, double time, int length)
    {
        // The cast to double in progress matters: 300 of 600 would be 0 in integer division
        // instead of 0.5.
        var ride = new JsonObject
        {
            ["uuid"] = Guid.NewGuid().ToString("D"), ["level"] = level, ["vehicle"] = "jeep", ["upgrades"] = new JsonArray(1, 1, 1, 1),
            ["outfit"] = null, ["headgear"] = null, ["livery"] = null, ["cause"] = cause,
            ["progress"] = Math.Min(1.0, distance / (double)length), ["completed"] = completed, ["distance"] = distance, ["time"] = Math.Round(time, 2),
            ["coins"] = random.Next(20, 200), ["star1"] = completed, ["star2"] = false, ["star3"] = false, ["refueled"] = 0, ["coasted"] = 0,
            ["trivial"] = false, ["timestamp"] = clock.GetUtcNow().ToUnixTimeSeconds(), ["state"] = new JsonObject { ["gems"] = 10, ["coins"] = 500 },
        };
        using var reply = await SendAsync(p, HttpMethod.Post, "/api/simple/ride", ride);
        ridesSent++;
    }

    private void Event(Player p, string name, params (string Key, string Value)[] parameters) => Event(p, name, null, parameters);

    /// <summary>
    /// Queues an event without sending it; a null time means the simulated present. The common
    /// fields are written after the parameters, so they win if a parameter has the same key.
    /// </summary>
    private void Event(Player p, string name, DateTimeOffset? at, params (string Key, string Value)[] parameters)
    {
        var e = new JsonObject { ["EventName"] = name, ["EventId"] = Guid.NewGuid().ToString("D") };
        foreach (var (k, v) in parameters)
        {
            e[k] = v;
        }
        e["PlayerId"] = p.Profile.ToString("D");
        e["SessionId"] = Guid.NewGuid().ToString("D");
        e["Platform"] = "Unknown";
        e["Version"] = "0.1.0";
        e["DateTime"] = (at ?? clock.GetUtcNow()).ToUnixTimeMilliseconds();
        pending.Add(e);
        eventsSent++;
    }

    /// <summary>
    /// Posts the queue in order, 500 at a time: 1,200 events go as 500, 500 and 200, and an empty
    /// queue sends nothing. A refused batch throws and ends the seeding.
    /// </summary>
    private async Task FlushAsync()
    {
        while (pending.Count > 0)
        {
            var batch = pending.Take(500).ToList();
            pending.RemoveRange(0, batch.Count);
            using var post = new HttpRequestMessage(HttpMethod.Post, server.CollectorEndpoint)
            {
                Content = new StringContent(new JsonArray(batch.Select(b => (JsonNode)b).ToArray()).ToJsonString(), Encoding.UTF8, "application/json"),
            };
            post.Headers.Add("QV-Game", "quarnel");
            using var reply = await http.SendAsync(post);
            reply.EnsureSuccessStatusCode();
        }
    }

    /// <summary>
    /// Adds the identity headers, taken from the player's current profile id. The caller owns the
    /// response and must dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(Player p, HttpMethod method, string path, JsonObject body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        request.Headers.Add("QV-Profile-UUID", p.Profile.ToString("D"));
        request.Headers.Add("QV-Device-UUID", p.Device.ToString("D"));
        request.Headers.Add("QV-Session-UUID", Guid.NewGuid().ToString("D"));
        request.Headers.Add("QV-Version", "0.1.0");
        request.Headers.Add("QV-Platform", "Linux");
        return await http.SendAsync(request);
    }
}
