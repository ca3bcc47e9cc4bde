using System.Collections;
using Quarnel.Core.Net;
using Quarnel.Engine;
using Quarnel.Engine.Net;
using Quarnel.Server;

namespace Quarnel;

/// <summary>
/// Connects the game to its server before the first run: the server named by --server, none with --offline,
/// else an embedded server started on a free loopback port with its database in the data folder. Then the
/// server client is created, its cached configuration loaded and the session start sent; the first run waits
/// for the answer at most as long as a request may take.
/// </summary>
public static class ServerStartup
{
    public const string EmbeddedDatabaseFile = "server/quarnel-server.db";

    private static GameServer? _embedded;

    /// <summary>The embedded server, while one runs.</summary>
    public static GameServer? Embedded => _embedded;

    /// <summary>A routine: connect, start the session, and end when it answered (or timed out).</summary>
    public static IEnumerator Connect(CommandLine options)
    {
        yield return Prepare(options);
        var init = ServerManager.InitializeAsync();
        yield return new WaitForTask(init);
        // The start request ends by itself (answered, failed or timed out); waiting for it, not for a span of frames,
        // makes a headless start the same on a fast and a slow machine.
        yield return new WaitForTask(ServerManager.SendStartAsync());
    }

    /// <summary>A routine: chooses the server (starting the embedded one when none is named), creates the client and its certificate check.</summary>
    public static IEnumerator Prepare(CommandLine options)
    {
        if (options.Offline)
        {
            ServerManager.UseOffline();
        }
        else if (options.ServerUrl is { } url)
        {
            ServerManager.UseServer(url);
        }
        else
        {
            var start = StartEmbeddedAsync();
            yield return new WaitForTask(start);
            if (start.IsCompletedSuccessfully)
            {
                ServerManager.UseServer(start.Result.BaseUrl);
            }
            else
            {
                Debug.LogError("Server Startup: the embedded server did not start: " + start.Exception?.GetBaseException().Message);
                ServerManager.UseOffline();
            }
        }
        if (!ServerManager.HasInstance)
        {
            new GameObject("ServerManager").AddComponent<ServerManager>();
        }
        var trust = options.TrustDir ?? Resources.ContentPath("certificates");
        if (Directory.Exists(trust) && Directory.EnumerateFiles(trust).Any())
        {
            var validator = new CertificateValidator();
            // Installed before the certificates are read: until then it refuses what the platform refuses.
            WebRequest.ProcessCertificateCheck = (message, certificate, chain, errors) => validator.Validate(message, certificate, chain, errors);
            var load = validator.LoadCertificatesAsync(trust);
            yield return new WaitForTask(load);
            if (load.IsCompletedSuccessfully)
            {
                ServerManager.SetCertificateValidator(validator);
                Debug.Log($"Server Startup: {validator.certificates!.Count} extra trusted certificates from {trust}.");
            }
            else
            {
                Debug.LogError($"Server Startup: the certificates in {trust} could not be read: {load.Exception?.GetBaseException().Message}");
            }
        }
    }

    /// <summary>Stops the embedded server, if one runs.</summary>
    public static async Task StopAsync()
    {
        var server = _embedded;
        _embedded = null;
        if (server is not null)
        {
            await server.StopAsync().ConfigureAwait(false);
        }
    }

    private static async Task<GameServer> StartEmbeddedAsync()
    {
        if (_embedded is not null)
        {
            return _embedded;
        }
        var db = Path.Combine(Application.PersistentDataPath, EmbeddedDatabaseFile);
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        var content = Resources.ContentRoot;
        _embedded = await Task.Run(() => GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + db,
            ContentDirectory = Directory.Exists(content) ? content : null,
        })).ConfigureAwait(true);
        Debug.Log("Server Startup: embedded game server at " + _embedded.BaseUrl);
        return _embedded;
    }
}
