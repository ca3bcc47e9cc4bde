using System.Text.Json.Nodes;
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

/// <summary>A real server on a loopback port with its own database, content folder and clock.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string RivalNick = "Marta Vell";
    public static readonly DateTimeOffset Start = new(2026, 6, 1, 10, 0, 0, TimeSpan.Zero);

    private readonly string folder;
    private readonly Func<ValueTask>? dropDatabase;
    private readonly GameServerOptions options;
    private readonly List<(GameServer Server, HttpClient Http)> twins = [];

    private ServerFixture(string folder, GameServer server, ManualClock clock, Func<ValueTask>? dropDatabase, GameServerOptions options)
    {
        this.options = options;
        Database = options.Database;
        this.folder = folder;
        Server = server;
        Clock = clock;
        this.dropDatabase = dropDatabase;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public GameServer Server { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    public string Folder => folder;
    public string Database { get; }
    public string ConfigPath => Path.Combine(folder, "config.json");

    /// <summary>Starts a server on SQLite, or on PostgreSQL when <paramref name="postgres"/> is a connection string (in a schema of its own).</summary>
    /// <param name="withCatalogue">Writes a vehicle catalogue (the free jeep, a buggy for 3000 coins, a gem-priced glider for
    /// 20 gems) and the play order, so the server holds purchases to its own prices; without it, the game's prices are taken.</param>
    public static async Task<ServerFixture> StartAsync(string? postgres = null, Action<GameServerOptions>? configure = null, bool withRivals = true,
        bool withCatalogue = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "content", "levels"));
        Directory.CreateDirectory(Path.Combine(folder, "content", "rivals"));
        for (var i = 1; i <= 4; i++)
        {
            // 400 units = 600 m; 500 coins.
            File.WriteAllText(Path.Combine(folder, "content", "levels", $"lv{i}.json"),
                $$"""{"format":1,"id":"lv{{i}}","startPosition":[0,1.6],"finish":400,"targetCoinValue":500,"terrain":[]}""");
        }
        if (withCatalogue)
        {
            Directory.CreateDirectory(Path.Combine(folder, "content", "vehicles"));
            File.WriteAllText(Path.Combine(folder, "content", "settings.json"),
                """{"freeVehicleId":"jeep","levels":["lv1","lv2","lv3","lv4"],"upgradePriceFactors":[1,2,4,8,16,23,30,37,44,50],"upgradePriceBaseDivider":100}""");
            foreach (var (id, coins, gems) in new[] { ("jeep", 0, 0), ("buggy", 3000, 0), ("glider", 0, 20) })
            {
                File.WriteAllText(Path.Combine(folder, "content", "vehicles", id + ".json"),
                    $$"""{"identifier":"{{id}}","price":{{coins}},"priceGems":{{gems}}}""");
            }
        }
        if (withRivals)
        {
            File.WriteAllBytes(Path.Combine(folder, "content", "rivals", "marta-lv1.ghost"), GhostFixtures.For("jeep", 600, 50));
            File.WriteAllText(Path.Combine(folder, "content", "rivals", "marta.json"), new JsonObject
            {
                ["nick"] = RivalNick, ["avatar"] = "07",
                ["rides"] = new JsonArray(new JsonObject
                {
                    ["level"] = "lv1", ["vehicle"] = "jeep", ["upgrades"] = new JsonArray(2, 2, 2, 2), ["completed"] = true,
                    ["distance"] = 600, ["time"] = 50.0, ["progress"] = 1.0, ["coins"] = 300, ["stars"] = 2, ["ghost"] = "marta-lv1.ghost",
                }),
            }.ToJsonString());
        }
        var clock = new ManualClock(Start);
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = "sqlite:" + Path.Combine(folder, "server.db"),
            ConfigPath = Path.Combine(folder, "config.json"),
            ContentDirectory = Path.Combine(folder, "content"),
            Clock = clock,
            ProfileRequestsPerSecond = 0,
            AddressRequestsPerSecond = 0,
        };
        Func<ValueTask>? drop = null;
        if (postgres is not null)
        {
            var schema = "t_" + Guid.NewGuid().ToString("N")[..12];
            await using (var conn = new Npgsql.NpgsqlConnection(postgres))
            {
                await conn.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
                await cmd.ExecuteNonQueryAsync();
            }
            // A small pool: the test database is shared, and a decision holds its connection only for milliseconds.
            options.Database = "postgres:" + postgres + ";Search Path=" + schema + ";Maximum Pool Size=12";
            drop = async () =>
            {
                await using var conn = new Npgsql.NpgsqlConnection(postgres);
                await conn.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
                await cmd.ExecuteNonQueryAsync();
            };
        }
        // Tests make many profiles from one address, and their players start with every level of the fixture unlocked.
        foreach (var (key, value) in new[] { ("profilesPerMinute", "0"), ("profilesPerDay", "0"), ("openingLevels", "10") })
        {
            Assert.Null(RemoteConfigFile.Set(options.ConfigPath, key, value));
        }
        configure?.Invoke(options);
        var server = await GameServer.StartAsync(options);
        return new ServerFixture(folder, server, clock, drop, options);
    }

    /// <summary>Starts one more server on the same database, content and clock (as a second process behind a balancer would run);
    /// returns a client for it. It stops with the fixture.</summary>
    public async Task<HttpClient> StartTwinAsync()
    {
        var twin = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = options.Database, ConfigPath = options.ConfigPath, ContentDirectory = options.ContentDirectory,
            Clock = options.Clock, ProfileRequestsPerSecond = 0, AddressRequestsPerSecond = 0, Random = options.Random,
        });
        var http = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        twins.Add((twin, http));
        return http;
    }

    /// <summary>Runs <paramref name="read"/> on a store of its own over the fixture's database (what an operator tool sees).</summary>
    internal async Task<T> ReadStoreAsync<T>(Func<Storage.IGameStore, Task<T>> read)
    {
        await using var store = GameServer.OpenStore(Database);
        return await read(store);
    }

    /// <summary>The same player (profile and device) talking to another server.</summary>
    public static TestPlayer Via(HttpClient http, TestPlayer player) => new(http, player.Profile, player.Device);

    /// <summary>
    /// Creates the player locally with two random ids and sends nothing; a test calls StartAsync on
    /// it to contact the server.
    /// </summary>
    public TestPlayer NewPlayer() => new(Http, Guid.NewGuid(), Guid.NewGuid());

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var (twin, http) in twins)
        {
            http.Dispose();
            await twin.DisposeAsync();
        }
        await Server.DisposeAsync();
        if (dropDatabase is not null)
        {
            await dropDatabase();
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
