/*
 * Runs a game server inside the test process on a loopback port, with its database, config and a
 * few copied level files in a temp folder of its own. Start builds the folder and the clock, hands
 * both to the server through its options and returns when the server's start task has finished.
 * From then on the server's time moves only when the test calls Advance. Dispose stops the server
 * first and deletes the folder after it.
 */
using Quarnel.Server;

namespace Quarnel.Tests.Ads;

/// <summary>The real game server on loopback with a clock the test moves, its database in a temp folder.</summary>
public sealed class ClockedServer : IDisposable
{
    private ClockedServer(GameServer server, string folder, Clock clock)
    {
        Server = server;
        Folder = folder;
        Time = clock;
    }

    public GameServer Server { get; }

    public string Folder { get; }

    public Clock Time { get; }

    public string BaseUrl => Server.BaseUrl;

    public static ClockedServer Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-ads-server-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "content", "levels");
        Directory.CreateDirectory(content);
        // At most three level files are copied, in whatever order the file system lists them, so a
        // test cannot count on a particular level.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Quarnel.Engine.Resources.ContentRoot, "levels")).Take(3))
        {
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }
        var clock = new Clock(new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero));
        // Port 0 lets the system pick a free port, so BaseUrl must be read from the running
        // server. Task.Run keeps the start off the caller's synchronization context, which the
        // blocking wait below would otherwise hold up.
        var start = Task.Run(() => GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + Path.Combine(folder, "server.db"),
            ConfigPath = Path.Combine(folder, "config.json"),
            ContentDirectory = Path.Combine(folder, "content"),
            Clock = clock,
            ProfileRequestsPerSecond = 0,
            AddressRequestsPerSecond = 0,
        }));
        if (!start.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the game server did not start in 30 s");
        }
        return new ClockedServer(start.Result, folder, clock);
    }

    public void Dispose()
    {
        Task.Run(async () => await Server.DisposeAsync()).Wait(TimeSpan.FromSeconds(10));
        try
        {
            // A file still held open raises IOException, which is dropped so that leftovers in the
            // temp folder do not fail a test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class Clock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Held as one long of UTC ticks so that Interlocked can read and add it whole while server
        /// threads ask for the time.
        /// </summary>
        private long ticks = start.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

        public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
    }
}
