using Quarnel.Server.Game;

namespace Quarnel.Server;

/// <summary>The server executable: runs the server, or an operator command against its database and configuration.</summary>
public static class Program
{
    private const string Usage = """
        usage: Quarnel.Server [--urls URLS] [--collector-urls URLS] [--db sqlite:PATH | postgres://USER@HOST/DB]
                              [--config FILE] [--content DIR] [--no-rate-limit]
               Quarnel.Server [--db ...] [--config FILE] admin gift --gems N --message TEXT [--player ID]
               Quarnel.Server [--db ...] [--config FILE] admin config set KEY VALUE
               Quarnel.Server [--db ...] admin ban --player ID [--undo]
        The PostgreSQL password comes from the URL, the connection string or QUARNEL_DB_PASSWORD.
        """;

    public static async Task<int> Main(string[] args)
    {
        var options = new GameServerOptions { Database = Environment.GetEnvironmentVariable("QUARNEL_DB") ?? "sqlite:quarnel-server.db" };
        var rest = new List<string>();
        try
        {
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
                    case "--no-rate-limit":
                        options.ProfileRequestsPerSecond = 0;
                        options.AddressRequestsPerSecond = 0;
                        break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        rest.Add(args[i]);
                        break;
                }
            }
            if (rest.Count > 0 && rest[0] == "admin")
            {
                return await AdminAsync(options, rest.Skip(1).ToList());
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

        options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Information;
        await using var server = await GameServer.StartAsync(options);
        Console.WriteLine($"Game server on {server.MasterEndpoint}, leaderboards on {server.ResultsEndpoint}, collector on {server.CollectorEndpoint}");
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            done.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
        await done.Task;
        Console.WriteLine("Stopping.");
        return 0;
    }

    private static async Task<int> AdminAsync(GameServerOptions options, List<string> args)
    {
        var configPath = options.ConfigPath ?? GameServer.DefaultConfigPath(options.Database);
        if (args is ["config", "set", var key, var value])
        {
            if (RemoteConfigFile.Set(configPath, key, value) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            Console.WriteLine($"{key} set in {configPath}; running servers pick it up within a second.");
            return 0;
        }
        await using var store = GameServer.OpenStore(options.Database);
        await store.MigrateAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        switch (args.FirstOrDefault())
        {
            case "gift":
            {
                var gems = int.Parse(Option(args, "--gems") ?? throw new ArgumentException("--gems is missing"), System.Globalization.CultureInfo.InvariantCulture);
                var message = Option(args, "--message") ?? throw new ArgumentException("--message is missing");
                long? player = Option(args, "--player") is { } p ? long.Parse(p, System.Globalization.CultureInfo.InvariantCulture) : null;
                if (gems is < 0 or > 100_000 || message.Length > 500)
                {
                    throw new ArgumentException("a gift has 0 to 100000 gems and a message of at most 500 characters");
                }
                if (player is { } id && await store.FindPlayerByIdAsync(id) is null)
                {
                    Console.Error.WriteLine($"there is no player {id}");
                    return 1;
                }
                var giftId = await store.CreateGiftAsync(player, gems, message, now);
                Console.WriteLine($"gift {giftId}: {gems} gems for {(player is null ? "every player" : "player " + player)}");
                return 0;
            }
            case "ban":
            {
                var id = long.Parse(Option(args, "--player") ?? throw new ArgumentException("--player is missing"), System.Globalization.CultureInfo.InvariantCulture);
                var undo = args.Contains("--undo");
                if (!await store.SetBannedAsync(id, !undo))
                {
                    Console.Error.WriteLine($"there is no player {id}");
                    return 1;
                }
                Console.WriteLine(undo ? $"player {id} unbanned" : $"player {id} banned: off the leaderboards and refused by the server");
                return 0;
            }
            default:
                throw new ArgumentException("unknown admin command");
        }
    }

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");

    private static string? Option(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        return i >= 0 && i + 1 < args.Count ? args[i + 1] : null;
    }
}
