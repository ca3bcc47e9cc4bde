/*
 * Parses the command line into GameServerOptions, then either runs an operator command or starts
 * the game server and waits for a stop signal. Arguments that are not known options are collected,
 * and the first of them decides between the two paths. The exit code tells the outcome: 0 for a
 * normal end or help, 2 for bad arguments and DatabaseTooNew for a refused database; an operator
 * command returns its own code.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Quarnel.Server.Admin;
using Quarnel.Server.Storage;

namespace Quarnel.Server;

/// <summary>The server executable: runs the server until SIGTERM or SIGINT, or runs an operator command.</summary>
public static class Program
{
    /// <summary>Exit code of a start refused because the database is newer than this server.</summary>
    public const int DatabaseTooNew = 3;

    /// <summary>
    /// A raw string literal ends without a line break, so the "\n" is needed before the operator
    /// commands. The whole text is a constant, so AdminCommands.Usage must stay one too.
    /// </summary>
    private const string Usage = """
        usage: Quarnel.Server [--urls URLS] [--collector-urls URLS] [--db sqlite:PATH | postgres://USER@HOST/DB]
                              [--config FILE] [--content DIR] [--public-origin https://HOST] [--processes N]
                              [--trusted-proxy IP]... [--grace SECONDS] [--no-rate-limit] [--admin-token-file FILE]
        """ + "\n" + AdminCommands.Usage + """
        The PostgreSQL password comes from the URL, the connection string or QUARNEL_DB_PASSWORD.
        The operator dashboard at /admin opens with the token in --admin-token-file (its first line) or in
        QUARNEL_ADMIN_TOKEN (at least 16 characters); without one there is no dashboard. /healthz, /readyz and
        /metrics (Prometheus text) are always there.
        SIGTERM or SIGINT stops the server: it takes no new connections, lets requests in flight finish within the grace
        (15 s unless --grace says otherwise), closes the database and exits 0.
        """;

    public static async Task<int> Main(string[] args)
    {
        // The environment variable only replaces the default; --db is read later and wins over
        // both.
        var options = new GameServerOptions { Database = Environment.GetEnvironmentVariable("QUARNEL_DB") ?? "sqlite:quarnel-server.db" };
        // Holds what the switch does not know, in order. Server options are taken out wherever
        // they stand, so --db may come before or after the word admin.
        var rest = new List<string>();
        try
        {
            var proxies = new List<IPAddress>();
            string? adminTokenFile = null;
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--urls":
                        options.Urls = Value(args, ref i);
                        break;
                    case "--collector-urls":
                        options.CollectorUrls = Value(args, ref i);
                        break;
                    case "--db":
                        options.Database = Value(args, ref i);
                        break;
                    case "--config":
                        options.ConfigPath = Value(args, ref i);
                        break;
                    case "--content":
                        options.ContentDirectory = Value(args, ref i);
                        break;
                    case "--public-origin":
                        var origin = Value(args, ref i);
                        // An origin with a path is refused, and a trailing slash is trimmed
                        // because Uri reports the path "/" with or without it.
                        options.PublicOrigin = Uri.TryCreate(origin, UriKind.Absolute, out var u) && u.Scheme is "https" or "http" && u.AbsolutePath == "/"
                            ? origin.TrimEnd('/') : throw new ArgumentException("--public-origin must be like https://game.example.com");
                        break;
                    case "--admin-token-file":
                        adminTokenFile = Value(args, ref i);
                        break;
                    case "--processes":
                        // RateLimits.Create divides each limit by this number and rounds up: a
                        // limit of 10 over 4 processes gives each (10 + 3) / 4 = 3.
                        options.Processes = int.TryParse(Value(args, ref i), CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1000
                            ? n : throw new ArgumentException("--processes must be a number from 1 to 1000");
                        break;
                    case "--trusted-proxy":
                        // May be given several times; each use adds one address.
                        proxies.Add(IPAddress.TryParse(Value(args, ref i), out var ip) ? ip : throw new ArgumentException("--trusted-proxy must be an IP address"));
                        break;
                    case "--grace":
                        // The invariant culture makes "1.5" mean the same on every machine. NaN
                        // fails the range pattern and is refused.
                        options.ShutdownGrace = double.TryParse(Value(args, ref i), CultureInfo.InvariantCulture, out var g) && g is >= 0 and <= 3600
                            ? TimeSpan.FromSeconds(g) : throw new ArgumentException("--grace must be seconds from 0 to 3600");
                        break;
                    case "--no-rate-limit":
                        // RateLimits.Create adds no limiter for a rate of 0, so the burst settings
                        // need no change.
                        options.ProfileRequestsPerSecond = 0;
                        options.AddressRequestsPerSecond = 0;
                        break;
                    case "--help" or "-h":
                        // Returns at once, so arguments after it are not looked at.
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        rest.Add(args[i]);
                        break;
                }
            }
            options.TrustedProxies = proxies;
            // Runs inside the try, so an ArgumentException raised while loading ends with the
            // usage text and exit code 2.
            options.AdminToken = Admin.AdminAccess.Load(adminTokenFile);
            if (rest.Count > 0 && rest[0] == "admin")
            {
                // The await keeps the command inside this try: its ArgumentException or
                // SchemaTooNewException is turned into an exit code below.
                return await AdminCommands.RunAsync(options, rest.Skip(1).ToList(), Console.Out, Console.Error);
            }
            if (rest.Count > 0)
            {
                throw new ArgumentException($"unknown argument {rest[0]}");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (SchemaTooNewException e)
        {
            Console.Error.WriteLine(e.Message);
            return DatabaseTooNew;
        }

        // Without asynchronous continuations, TrySetResult could run the whole shutdown on the
        // thread that handles the signal.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext signal)
        {
            // The process ends when the server has stopped, not at the signal.
            signal.Cancel = true;
            // A second signal finds the task already completed; SetResult would throw there.
            stop.TrySetResult();
        }
        // Both handlers are registered before the server starts, so a signal during the start is
        // remembered and stops the server as soon as it is up. The using declarations keep them
        // registered until Main returns.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Information;
        GameServer server;
        try
        {
            // Only a too new database becomes an exit code here; other start failures leave Main
            // as exceptions.
            server = await GameServer.StartAsync(options);
        }
        catch (SchemaTooNewException e)
        {
            Console.Error.WriteLine(e.Message);
            return DatabaseTooNew;
        }
        Console.WriteLine($"Game server on {server.MasterEndpoint}, leaderboards on {server.ResultsEndpoint}, collector on {server.CollectorEndpoint}");
        await stop.Task;
        Console.WriteLine($"Stopping: finishing requests in flight (at most {options.ShutdownGrace.TotalSeconds:0.#} s).");
        await server.StopAsync();
        Console.WriteLine("Stopped.");
        return 0;
    }

    /// <summary>
    /// Moves i onto the value, so the loop's own i++ then steps past it: for "--db x" at index 0 it
    /// returns args[1] and the loop goes on at 2. On failure i has not moved, so the message names
    /// the option. The next argument is taken as it is, even when it starts with "--".
    /// </summary>
    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
}
