namespace Quarnel.Server;

/// <summary>How to run a game server. Every value has a default that suits a server on one machine.</summary>
public sealed class GameServerOptions
{
    /// <summary>Addresses the game API listens on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:8080";

    /// <summary>Addresses of the analytics collector; null serves the collector on <see cref="Urls"/> as well.</summary>
    public string? CollectorUrls { get; set; }

    /// <summary>"sqlite:PATH", "postgres://user@host/db" or an Npgsql connection string after "postgres:".</summary>
    public string Database { get; set; } = "sqlite:quarnel-server.db";

    /// <summary>The operator-editable remote configuration file; created with defaults when missing.
    /// Null puts it beside a SQLite database, or in the working folder.</summary>
    public string? ConfigPath { get; set; }

    /// <summary>The content folder (levels and rivals); null searches upward from the program and the working folder.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>The server's clock (tests move it by hand).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Requests each profile may make per second, sustained, and in a burst; 0 turns the limit off.</summary>
    public int ProfileRequestsPerSecond { get; set; } = 10;
    public int ProfileBurst { get; set; } = 60;

    /// <summary>Requests each client address may make per second, sustained, and in a burst; 0 turns the limit off.</summary>
    public int AddressRequestsPerSecond { get; set; } = 50;
    public int AddressBurst { get; set; } = 300;

    /// <summary>Longest time a request may take before it is answered 503.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The public origin players reach this server under ("https://game.example.com"), used for the ghost URLs in
    /// replies. Behind a TLS-terminating proxy the request's own scheme and host are internal, so they are never used;
    /// null takes the first bound address (right for a server on one machine).</summary>
    public string? PublicOrigin { get; set; }

    /// <summary>How many identical server processes share the load (behind one balancer). Request limits are per process,
    /// so each process allows its share: the limit divided by this count.</summary>
    public int Processes { get; set; } = 1;

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the real client (for the per-address limits).</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>How long a stop waits for requests in flight before it closes the rest.</summary>
    public TimeSpan ShutdownGrace { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The server's chance (duel levels and rivals); null uses the shared generator. Tests pass a seeded one.</summary>
    public Random? Random { get; set; }

    /// <summary>Verifies platform sign-ins; null: no provider is configured and sign-in links are refused.</summary>
    public Game.ISignInVerifier? SignIn { get; set; }

    /// <summary>The operator token that opens the "/admin" dashboard (at least 16 characters); none: no dashboard.</summary>
    public string? AdminToken { get; set; }

    /// <summary>Log level of the server's own messages (requests are never logged with identities).</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Warning;
}
