/*
 * Runs the game API, and the analytics collector either on the same host or on a second one, as an
 * in-process ASP.NET Core server. StartAsync opens and migrates the store, loads the content,
 * builds and starts the hosts with Build, and only then constructs the GameServer around them.
 * Both hosts share one ServerContext and one store. Requests pass through ErrorsAsync, the rate
 * limiter and the request timeout before they reach a route. StopAsync shuts the hosts down before
 * it closes the store they depend on.
 */
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.RateLimiting;
using Quarnel.Server.Apis;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

using Quarnel.Server.Admin;

namespace Quarnel.Server;

/// <summary>A running game server (and its analytics collector), started in-process.
/// <code>await using var server = await GameServer.StartAsync(new GameServerOptions { Urls = "http://127.0.0.1:0", Database = "sqlite:/path/db" });</code>
/// The game then uses <see cref="MasterEndpoint"/>, <see cref="ResultsEndpoint"/> and <see cref="CollectorEndpoint"/>.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Null when the game host serves the collector too; CollectorUrl then equals BaseUrl and there
    /// is only one host to stop.
    /// </summary>
    private readonly WebApplication? collector;
    private readonly IGameStore store;
    private readonly TimeSpan grace;
    /// <summary>
    /// Admits one stopper at a time. A second caller waits for the first to finish, so when its own
    /// call returns the shutdown is over and not merely begun.
    /// </summary>
    private readonly SemaphoreSlim stopGate = new(1, 1);
    /// <summary>
    /// Read and written only while stopGate is held.
    /// </summary>
    private bool stopped;

    /// <summary>
    /// Both hosts must already be started, because BoundUrl reads the addresses really in use. With
    /// port 0 in the options, the port is known only after binding.
    /// </summary>
    private GameServer(WebApplication app, WebApplication? collector, IGameStore store, TimeSpan grace)
    {
        this.app = app;
        this.collector = collector;
        this.store = store;
        this.grace = grace;
        BaseUrl = BoundUrl(app);
        CollectorUrl = collector is null ? BaseUrl : BoundUrl(collector);
    }

    /// <summary>The first address the game API listens on, without a trailing slash (for example "http://127.0.0.1:41234").</summary>
    public string BaseUrl { get; }

    /// <summary>The server's store, for operator tools and tests.</summary>
    internal IGameStore Store => store;

    /// <summary>The content folder the server reads levels, worlds and rivals from; none when it found none.</summary>
    internal string? ContentDirectory { get; private set; }

    /// <summary>The master API: <see cref="BaseUrl"/> + "/api/simple".</summary>
    public string MasterEndpoint => BaseUrl + "/api/simple";

    /// <summary>The results endpoint (leaderboards): the bare <see cref="BaseUrl"/>.</summary>
    public string ResultsEndpoint => BaseUrl;

    /// <summary>The analytics collector's address; games post to it + "/event".</summary>
    public string CollectorUrl { get; }

    public string CollectorEndpoint => CollectorUrl + "/event";

    /// <summary>Opens the database (applying migrations), loads levels and rivals, and starts listening.</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        // Opened outside the try block: a malformed database string throws while there is no store
        // to dispose yet.
        var store = OpenStore(options.Database, options.Clock);
        try
        {
            // Must come first, since the rival loading below already reads and writes the tables.
            await store.MigrateAsync(ct);
            var content = options.ContentDirectory ?? FindContentDirectory();
            var levels = LevelCatalog.Load(content is null ? null : Path.Combine(content, "levels"));
            var config = new RemoteConfigFile(options.ConfigPath ?? DefaultConfigPath(options.Database), options.Clock);
            var context = new ServerContext(store, options.Clock, new Dice(options.Random), levels, config, options.SignIn)
            {
                Economy = Economy.Load(content),
            };
            // Warnings are collected in a list because the logger belongs to the host, which is
            // built only after the rivals are loaded.
            var loggerWarnings = new List<string>();
            // Awaited before the host starts listening, so the first request already finds the
            // rivals stored.
            await RivalLoader.LoadAsync(store, levels, content is null ? null : Path.Combine(content, "rivals"),
                options.Clock.GetUtcNow().ToUnixTimeSeconds(), loggerWarnings.Add);

            var app = Build(options, context, options.Urls, game: true, collector: options.CollectorUrls is null, content);
            foreach (var warning in loggerWarnings)
            {
                app.Logger.LogWarning("{Warning}", warning);
            }
            WebApplication? collectorApp = null;
            await app.StartAsync(ct);
            if (options.CollectorUrls is { } collectorUrls)
            {
                collectorApp = Build(options, context, collectorUrls, game: false, collector: true, content);
                await collectorApp.StartAsync(ct);
            }
            var server = new GameServer(app, collectorApp, store, options.ShutdownGrace) { ContentDirectory = content };
            context.PublicOrigin = (options.PublicOrigin ?? server.BaseUrl).TrimEnd('/');
            return server;
        }
        catch
        {
            // No GameServer reaches the caller on failure, so nobody else could close the store.
            // The bare throw keeps the exception and its stack trace.
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops accepting connections, lets requests in flight finish within the shutdown grace (then cuts the rest),
    /// and closes the database. Safe to call more than once and from several threads.</summary>
    public async Task StopAsync()
    {
        await stopGate.WaitAsync();
        try
        {
            if (stopped)
            {
                return;
            }
            // Set before the work is done, so later callers return at once even if a step below
            // throws.
            stopped = true;
            // One deadline covers both hosts, which stop in parallel: a grace of 15 seconds means
            // about 15 in total, not 15 for each.
            using var deadline = new CancellationTokenSource(grace);
            await Task.WhenAll(app.StopAsync(deadline.Token), collector?.StopAsync(deadline.Token) ?? Task.CompletedTask);
            if (collector is not null)
            {
                await collector.DisposeAsync();
            }
            await app.DisposeAsync();
            // Closed last, because requests finishing within the grace still use the store.
            await store.DisposeAsync();
        }
        finally
        {
            stopGate.Release();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>
    /// Picks the store by prefix, ignoring case, and passes on what follows it: "sqlite:/path/db"
    /// opens "/path/db". An unknown prefix throws an ArgumentException.
    /// </summary>
    internal static IGameStore OpenStore(string database, TimeProvider? clock = null)
    {
        if (database.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            return new SqliteGameStore(database["sqlite:".Length..], clock);
        }
        if (database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new PostgresGameStore(PostgresGameStore.ToConnectionString(database));
        }
        if (database.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            return new PostgresGameStore(database["postgres:".Length..]);
        }
        throw new ArgumentException("the database must be \"sqlite:PATH\" or \"postgres://...\"", nameof(database));
    }

    /// <summary>
    /// Puts the file beside a SQLite database, so "sqlite:/data/game.db" gives
    /// "/data/quarnel-server-config.json". For other databases it is resolved against the working
    /// folder.
    /// </summary>
    internal static string DefaultConfigPath(string database)
    {
        if (database.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(database["sqlite:".Length..]));
            return Path.Combine(dir ?? ".", "quarnel-server-config.json");
        }
        return Path.GetFullPath("quarnel-server-config.json");
    }

    internal static string? FindContentDirectory()
    {
        // The program's folder and its parents are tried before the working folder and its
        // parents, and the nearest match wins. From "/srv/app/bin" the search looks at
        // "/srv/app/bin/content", then "/srv/app/content", and so on up to the root.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // A folder merely called "content" is not enough: it must hold "levels" or
                // "rivals", so unrelated folders on the way up are passed over.
                if (Directory.Exists(Path.Combine(candidate, "levels")) || Directory.Exists(Path.Combine(candidate, "rivals")))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a host without starting it. The two flags choose its routes and its body limit; the
    /// rest of the setup is the same for both kinds of host.
    /// </summary>
    private static WebApplication Build(GameServerOptions options, ServerContext context, string urls, bool game, bool collector, string? content)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // The framework's request lines carry paths with ride and duel UUIDs; only its warnings are kept.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseUrls(urls.Split(';', ',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The limit applies to the whole host, so it must admit the largest body that any of
            // its routes accepts. A collector on its own takes the collector limit, a game host
            // the ghost limit, and a shared host the larger of the two.
            k.Limits.MaxRequestBodySize = collector && !game ? JsonBody.CollectorLimitBytes : Math.Max(JsonBody.GhostLimitBytes, collector ? JsonBody.CollectorLimitBytes : 0);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            // Slow senders are cut off: a body must arrive at 1 KiB/s after a 5 s grace.
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(1024, TimeSpan.FromSeconds(5));
            // The same pace is asked of clients reading a reply, so one that stops reading cannot
            // hold a connection open indefinitely.
            k.Limits.MinResponseDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(1024, TimeSpan.FromSeconds(5));
        });
        builder.Services.AddSingleton(context);
        // The owner of the process decides when to stop (the server's Program on SIGTERM/SIGINT, the game when it quits);
        // the framework's console lifetime would take those signals and keep the process alive.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        // Matches the deadline used in StopAsync, so the host's own timeout does not cut requests
        // off earlier than the configured grace.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownGrace);
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The framework starts with loopback entries in these lists. Clearing them leaves only
            // the configured proxies able to name the client address.
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                o.KnownProxies.Add(proxy);
            }
        });
        // The timeout works by cancelling the request's RequestAborted token, so work that does
        // not observe that token runs on past it.
        builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = options.RequestTimeout,
            TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = RateLimits.Create(options);
            // The limiter rejects without throwing, so ErrorsAsync never sees these requests and
            // the JSON body has to be written here.
            o.OnRejected = async (rejected, ct) =>
            {
                Admin.ServerMetrics.RateLimited.Inc();
                var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                // The header holds whole seconds, so the wait is rounded up and kept at 1 or more:
                // 2.3 seconds becomes 3, and 0 becomes 1.
                rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                rejected.HttpContext.Response.ContentType = "application/json";
                await rejected.HttpContext.Response.WriteAsync(ApiError.Body("Slow down", "too many requests; try again shortly").ToJsonString(), ct);
            };
        });

        var app = builder.Build();
        // The condition matters: with both known lists empty, the middleware would accept
        // X-Forwarded-For from any sender. It runs first so that the per-address limits see the
        // client and not the proxy.
        if (options.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        // Placed outside the limiter and the timeouts, so exceptions from them and from the routes
        // all end in the same JSON error format.
        app.Use(ErrorsAsync);
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        if (game)
        {
            app.MapOperator(context, new Admin.AdminAccess(options.AdminToken), content);
            var api = app.MapGroup("/api/simple");
            api.MapSession().MapRides().MapFriends().MapAccount().MapAds();
            app.MapLeaderboards();
        }
        if (collector)
        {
            app.MapCollector();
        }
        // Also answers for routes this host leaves out, so a game path sent to a separate
        // collector gets a JSON 404.
        app.MapFallback(() => Results.Text(ApiError.Body("Not found", "no such route").ToJsonString(), "application/json", statusCode: 404));
        return app;
    }

    private static async Task ErrorsAsync(HttpContext ctx, RequestDelegate next)
    {
        // The HasStarted filters let an exception pass once part of a reply is sent, since status
        // and headers can no longer change. The specific catches must stay above the general one,
        // which turns whatever is left into a 500.
        try
        {
            await next(ctx);
        }
        catch (ApiError e) when (!ctx.Response.HasStarted)
        {
            // Only sets the header; WriteErrorAsync decides whether it survives, and keeps it for
            // status 429 alone.
            if (e.RetryAfterSeconds > 0)
            {
                ctx.Response.Headers.RetryAfter = e.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            await WriteErrorAsync(ctx, e.Status, e.Title, e.Message);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            await WriteErrorAsync(ctx, e.StatusCode, "Bad request", e.StatusCode == 413 ? "the body is too large" : "the request could not be read");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            // The exception's type and message go to the log only, while the client gets a fixed
            // text without internal details.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quarnel.Server")
                .LogError("{Method} {Route} failed: {Type}: {Message}", ctx.Request.Method, RouteTemplate(ctx), e.GetType().Name, e.Message);
            await WriteErrorAsync(ctx, 500, "Server error", "the server could not complete the request");
        }
    }

    // Paths carry ride and duel UUIDs; logs name the route pattern instead.
    private static string RouteTemplate(HttpContext ctx) =>
        (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "?";

    private static async Task WriteErrorAsync(HttpContext ctx, int status, string title, string message)
    {
        // Clear wipes the headers along with any half-prepared reply, so Retry-After is read
        // beforehand and put back for a 429.
        var retry = ctx.Response.Headers.RetryAfter;
        ctx.Response.Clear();
        if (status == 429)
        {
            ctx.Response.Headers.RetryAfter = retry;
        }
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(ApiError.Body(title, message).ToJsonString());
    }

    private static string BoundUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        // With several listening addresses only the first is reported, and a host that is not
        // bound to any throws here.
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server has no address");
        return first.TrimEnd('/');
    }

    internal static JsonObject Describe(GameServer server) => new()
    {
        ["master"] = server.MasterEndpoint, ["results"] = server.ResultsEndpoint, ["collector"] = server.CollectorEndpoint,
    };

    /// <summary>A host lifetime that leaves signals to whoever owns the process.</summary>
    private sealed class OwnerLifetime : IHostLifetime
    {
        /// <summary>
        /// Completes at once, so starting the host does not wait for a signal or a console.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
