/*
 * Carries out one operator command per call, chosen by the first argument, and turns the result
 * into an exit code: 0 when done, 1 when the change is refused or a named player does not exist.
 * Control passes through two switches in RunAsync. The first serves the commands that only write
 * the remote configuration file; the second runs after the database has been opened and migrated.
 * Both read their flags through Option, Options and Number, which scan the raw argument list
 * afresh each time, so flags may come in any order.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Admin;

/// <summary>Operator commands run against the server's database and configuration (beside running servers).</summary>
internal static class AdminCommands
{
    public const string Usage = """
               Quarnel.Server [--db ...] [--config FILE] admin gift --gems N --message TEXT [--player ID]
               Quarnel.Server [--db ...] [--config FILE] admin config set KEY VALUE
               Quarnel.Server [--db ...] [--config FILE] admin update --version V --bonus N --changelog LINE [--changelog LINE ...]
               Quarnel.Server [--db ...] [--config FILE] admin message --title TEXT --text LINE [--text LINE ...] [--url URL]
               Quarnel.Server [--db ...] admin ban --player ID [--undo]
               Quarnel.Server [--db ...] admin review [--clear ID]
        """;

    /// <summary>Runs one command; returns the exit code. Wrong usage throws <see cref="ArgumentException"/>.</summary>
    public static async Task<int> RunAsync(GameServerOptions options, IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var configPath = options.ConfigPath ?? GameServer.DefaultConfigPath(options.Database);
        // These commands return from inside this switch, so they do not open the database. A
        // command that matches no case here falls through to the second switch, whose default
        // rejects unknown ones.
        switch (args.FirstOrDefault())
        {
            // The list pattern matches exactly four arguments, so a value with spaces must reach
            // the program as one quoted argument.
            case "config" when args is ["config", "set", var key, var value]:
                return Report(RemoteConfigFile.Set(configPath, key, value), $"{key} set in {configPath}; running servers pick it up within a second.");
            case "update":
            {
                var version = Option(args, "--version") ?? throw new ArgumentException("--version is missing");
                // Version.TryParse wants two to four numeric parts: 1.4 and 1.4.0 pass, while 2 or
                // 1.4-beta throw.
                if (!Version.TryParse(version, out _))
                {
                    throw new ArgumentException("--version must look like 1.4.0");
                }
                // The bonus is optional and counts as 0 when left out; the changelog lines may be
                // missing too, which publishes an empty array.
                var bonus = Number(args, "--bonus", 0, 10_000, 0);
                var lines = Options(args, "--changelog");
                // The notice is built as a JSON tree and then serialised, so quotes or backslashes
                // in the operator's text are escaped before Set receives it as one string value.
                var update = new JsonObject
                {
                    ["version"] = version, ["bonus"] = bonus, ["changelog"] = new JsonArray(lines.Select(l => (JsonNode)l).ToArray()),
                };
                return Report(RemoteConfigFile.Set(configPath, "update", update.ToJsonString()), $"update notice for games older than {version} published");
            }
            case "message":
            {
                var title = Option(args, "--title") ?? throw new ArgumentException("--title is missing");
                var lines = Options(args, "--text");
                // These limits are checked before anything is written. At least one --text line is
                // required, and each is measured by itself, so two lines of 500 characters pass
                // and one of 501 does not.
                if (title.Length > 100 || lines.Count == 0 || lines.Any(l => l.Length > 500))
                {
                    throw new ArgumentException("a message has a title of at most 100 characters and one or more --text lines of at most 500");
                }
                // The id orders messages: each player is sent every newer one once.
                var message = new JsonObject
                {
                    ["id"] = options.Clock.GetUtcNow().ToUnixTimeMilliseconds(), ["title"] = title,
                    ["messages"] = new JsonArray(lines.Select(l => (JsonNode)l).ToArray()),
                };
                // The key is added only when the flag was given. The address must be absolute, so
                // a bare host name such as example.org without a scheme is refused.
                if (Option(args, "--url") is { } url)
                {
                    message["url"] = Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "https" or "http"
                        ? url : throw new ArgumentException("--url must be an http(s) address");
                }
                return Report(RemoteConfigFile.Set(configPath, "message", message.ToJsonString()), "message published; each player sees it once");
            }
        }

        await using var store = GameServer.OpenStore(options.Database);
        // Migration comes before the first query so that the commands below find the tables and
        // columns they use, even in a database that no server has opened yet.
        await store.MigrateAsync();
        var now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        switch (args.FirstOrDefault())
        {
            case "gift":
            {
                var gems = Number(args, "--gems", 0, 100_000);
                var message = Option(args, "--message") ?? throw new ArgumentException("--message is missing");
                // Null stands for a gift to every player, which is what leaving out --player
                // means; it is passed on to CreateGiftAsync in that form.
                long? player = Option(args, "--player") is { } p ? long.Parse(p, CultureInfo.InvariantCulture) : null;
                if (message.Length > 500)
                {
                    throw new ArgumentException("a gift message has at most 500 characters");
                }
                // A gift to one player is created only once the ID is known to exist. A gift to
                // everyone skips the lookup, as there is no ID to check.
                if (player is { } id && await store.FindPlayerByIdAsync(id) is null)
                {
                    errors.WriteLine($"there is no player {id}");
                    return 1;
                }
                var giftId = await store.CreateGiftAsync(player, gems, message, now);
                output.WriteLine($"gift {giftId}: {gems} gems for {(player is null ? "every player" : "player " + player)}");
                return 0;
            }
            case "review":
            {
                if (Option(args, "--clear") is { } clear)
                {
                    var id = long.Parse(clear, CultureInfo.InvariantCulture);
                    // The read, the change and the write happen inside one WithPlayerAsync
                    // callback, which gets null for an unknown ID. Its result becomes both the
                    // printed text and the exit code.
                    var found = await store.WithPlayerAsync(id, async p =>
                    {
                        if (p is null)
                        {
                            return false;
                        }
                        p.Review = "";
                        await store.UpdatePlayerAsync(p);
                        return true;
                    });
                    output.WriteLine(found ? $"player {id} cleared" : $"there is no player {id}");
                    return found ? 0 : 1;
                }
                // Players whose reported state the records could not explain, with the latest reason.
                foreach (var (id, nick, reason) in await store.GetReviewsAsync())
                {
                    output.WriteLine($"{id}\t{nick}\t{reason}");
                }
                return 0;
            }
            case "ban":
            {
                var id = long.Parse(Option(args, "--player") ?? throw new ArgumentException("--player is missing"), CultureInfo.InvariantCulture);
                var undo = args.Contains("--undo");
                // SetBannedAsync receives the state wanted, true to ban and false with --undo. A
                // false result from DecideAsync is reported as an unknown player.
                if (!await store.DecideAsync(() => store.SetBannedAsync(id, !undo)))
                {
                    errors.WriteLine($"there is no player {id}");
                    return 1;
                }
                output.WriteLine(undo ? $"player {id} unbanned" : $"player {id} banned: off the leaderboards and refused by the server");
                return 0;
            }
            default:
                throw new ArgumentException("unknown admin command");
        }

        // Set reports a problem as text and success as null, so the null check decides between the
        // error stream with code 1 and the normal output with code 0.
        int Report(string? problem, string done)
        {
            if (problem is not null)
            {
                errors.WriteLine(problem);
                return 1;
            }
            output.WriteLine(done);
            return 0;
        }
    }

    /// <summary>
    /// Both bounds are inclusive: with --gems from 0 to 100000, 100000 passes and 100001 throws. A
    /// missing flag yields the fallback, or throws if there is none. Parsing is culture-independent
    /// and takes no group separators, so 10,000 is refused.
    /// </summary>
    private static int Number(IReadOnlyList<string> args, string name, int min, int max, int? fallback = null)
    {
        var text = Option(args, name);
        if (text is null)
        {
            return fallback ?? throw new ArgumentException($"{name} is missing");
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");
    }

    /// <summary>
    /// When a flag is repeated, the first value wins; null means that it was not found with a
    /// value.
    /// </summary>
    private static string? Option(IReadOnlyList<string> args, string name) => Options(args, name).FirstOrDefault();

    private static List<string> Options(IReadOnlyList<string> args, string name)
    {
        var values = new List<string>();
        // The loop stops one short of the end because a flag needs a value after it, so a trailing
        // name counts as missing. The increment inside steps over the value just taken: with
        // --text a --text b the result is a, b.
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name)
            {
                values.Add(args[++i]);
            }
        }
        return values;
    }
}
