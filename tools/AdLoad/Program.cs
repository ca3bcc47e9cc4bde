/*
 * Measures the ad-fill route end to end over loopback HTTP, with server and client in one process.
 * Main writes the inventory and config files first, because the server is pointed at them when it
 * starts, then registers the players, since fills are requested under the profile ids the server
 * returns. RunAsync is called twice with the same players, once to warm up and once to measure,
 * and its workers share only the fill and error counters. The exit code is 0 only when the
 * measured run had no errors.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Quarnel.Server;

namespace Quarnel.AdLoad;

/// <summary>
/// Loopback load benchmark of the ad-fill route: starts its own server (SQLite unless --db names PostgreSQL),
/// creates the players, then asks for fills (rewarded and interstitial alternating) from many connections, either
/// flat out or at a fixed --rate, and prints fills per second and latency percentiles.
/// Usage: Quarnel.AdLoad [--connections 64] [--seconds 10] [--players 512] [--rate FILLS_PER_SECOND] [--db DATABASE]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var connections = int.Parse(Arg(args, "--connections") ?? "64", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var playerCount = int.Parse(Arg(args, "--players") ?? "512", CultureInfo.InvariantCulture);
        // Zero stands for no pacing: RunAsync then sends each worker's next request as soon as the
        // last one is answered.
        var rate = Arg(args, "--rate") is { } r ? double.Parse(r, CultureInfo.InvariantCulture) : 0;
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-adload-" + Guid.NewGuid().ToString("N"));
        // Creating the subfolder also creates the parent, which must exist before the files below
        // are written.
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        var db = Arg(args, "--db") ?? "sqlite:" + Path.Combine(folder, "server.db");
        // No daily caps, so every request is a fill; the house inventory as shipped otherwise.
        var inventory = Quarnel.Server.Game.AdInventory.Defaults();
        inventory["dailyCaps"] = new JsonObject();
        foreach (var ad in inventory["ads"]!.AsArray())
        {
            ad!["dailyCap"] = 0;
        }
        File.WriteAllText(Path.Combine(folder, "ads.json"), inventory.ToJsonString());
        // Every benchmark player comes from one loopback address: no allowance of new profiles per address.
        var config = Quarnel.Server.Game.RemoteConfigFile.Defaults();
        config["profilesPerMinute"] = 0;
        config["profilesPerDay"] = 0;
        File.WriteAllText(Path.Combine(folder, "config.json"), config.ToJsonString());
        // Port 0 lets the system pick a free port, so the client must take its address from
        // server.BaseUrl.
        await using var server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = db,
            ConfigPath = Path.Combine(folder, "config.json"),
            ContentDirectory = folder,
            ProfileRequestsPerSecond = 0,
            AddressRequestsPerSecond = 0,
        });
        // One pooled connection per worker, so requests do not queue inside the client and inflate
        // the latencies. A system proxy is bypassed.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
        {
            BaseAddress = new Uri(server.BaseUrl),
            Timeout = TimeSpan.FromSeconds(30),
        };
        Console.WriteLine($"server: in-process on {server.BaseUrl}, {(db.StartsWith("sqlite:", StringComparison.Ordinal) ? "SQLite" : "PostgreSQL")}");
        var players = new (Guid Profile, Guid Device)[playerCount];
        // Each iteration writes only its own array slot, so no lock is needed. A failed start
        // throws and ends the program before anything is measured.
        await Parallel.ForAsync(0, playerCount, new ParallelOptions { MaxDegreeOfParallelism = connections }, async (i, _) =>
        {
            players[i] = (Guid.NewGuid(), Guid.NewGuid());
            var (status, body) = await PostAsync(http, players[i], "/api/simple/start", """{"tzOffset":0}""");
            if (status != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"start failed: {status} {body}");
            }
            // The uuid in the reply replaces the one sent, and later requests must use it together
            // with the same device id.
            players[i].Profile = Guid.Parse(JsonNode.Parse(body)!["profile"]!["uuid"]!.GetValue<string>());
        });

        // Warm-up, then the measured run.
        await RunAsync(http, players, connections, Math.Min(2, seconds), rate);
        // The warm-up lasts at most 2 seconds and its result is dropped, so errors there do not
        // affect the exit code.
        var (latencies, fills, errors, elapsed) = await RunAsync(http, players, connections, seconds, rate);
        latencies.Sort();
        // Needs the sorted list. With 200 samples P(0.5) reads index 100, and P(1) gives 200,
        // which is clamped to 199, the maximum.
        double P(double q) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fills: {fills} in {elapsed:0.0} s = {fills / elapsed:0} fills/s at {connections} connections{(rate > 0 ? $" (offered {rate:0}/s)" : "")}; errors {errors}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"latency ms: p50 {P(0.5):0.00}  p90 {P(0.9):0.00}  p99 {P(0.99):0.00}  max {P(1):0.00}"));
        // A folder that cannot be removed must not turn a finished benchmark into a failure.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs one worker loop per connection until the time is up. A request that throws, such as on
    /// a timeout, is not counted as an error: it fails the whole run through Task.WhenAll.
    /// </summary>
    private static async Task<(List<double> Latencies, long Fills, long Errors, double Elapsed)> RunAsync(
        HttpClient http, (Guid, Guid)[] players, int connections, double seconds, double rate)
    {
        var all = new List<double>[connections];
        long fills = 0;
        long errors = 0;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        // Seconds between two requests of one worker. At 640 fills/s over 64 connections that is
        // 0.1 s, and the workers start 0.1 / 64 s apart, so together they send evenly.
        var interval = rate > 0 ? connections / rate : 0;
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async c =>
        {
            var mine = all[c] = new List<double>();
            var n = 0;
            var next = clock.Elapsed.TotalSeconds + c * (interval / connections);
            // Checked only before a request, so the last ones finish after the end. That is why
            // the rate is computed from the elapsed time returned, not from the seconds asked for.
            while (clock.Elapsed < end)
            {
                if (interval > 0)
                {
                    var wait = next - clock.Elapsed.TotalSeconds;
                    if (wait > 0)
                    {
                        await Task.Delay(TimeSpan.FromSeconds(wait));
                    }
                    // Advances from the schedule, not from now, so a worker that falls behind
                    // sends without waiting until it has caught up.
                    next += interval;
                }
                // Workers step through the players in strides. With 64 connections and 512
                // players, worker 3 uses 3, 67, 131 and so on up to 451, then 3 again.
                var player = players[(c + n * connections) % players.Length];
                var format = n++ % 2 == 0 ? "rewarded" : "interstitial";
                // Taken after the pacing delay, so a sample covers only the request and the
                // reading of its body.
                var started = clock.Elapsed;
                var (status, body) = await PostAsync(http, player, "/api/simple/ads/fill", $$"""{"format":"{{format}}","unit":"house-{{format}}","inventory":"house"}""");
                mine.Add((clock.Elapsed - started).TotalMilliseconds);
                // A 200 reply without a fill counts as an error too. The match is on raw text, so
                // it relies on the server writing no space after the colon.
                if (status == HttpStatusCode.OK && body.Contains("\"fill\":true", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref fills);
                }
                else
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }));
        return (all.SelectMany(l => l).ToList(), fills, errors, clock.Elapsed.TotalSeconds);
    }

    private static async Task<(HttpStatusCode, string)> PostAsync(HttpClient http, (Guid Profile, Guid Device) player, string path, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Add("QV-Profile-UUID", player.Profile.ToString("D"));
        request.Headers.Add("QV-Device-UUID", player.Device.ToString("D"));
        request.Headers.Add("QV-Session-UUID", Guid.NewGuid().ToString("D"));
        request.Headers.Add("QV-Version", "0.1.0");
        request.Headers.Add("QV-Platform", "Linux");
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Returns the argument after the first exact match of the name, or null when the name is
    /// absent or comes last, in which case the caller's default applies.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
