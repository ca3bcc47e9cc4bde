/*
 * Seeds the store with rival players and their recorded rides from a folder of JSON files.
 * LoadAsync parses the files one at a time and hands each object to LoadRivalAsync, which finds or
 * creates the player, checks the rides against their ghost files and stores those that pass.
 * Player UUIDs, and ride UUIDs the file does not give, are derived from names by StableUuid, so a
 * repeated run recognises what is already stored. Problems go to the warn callback instead of
 * stopping the load.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Loads the recorded rivals of content/rivals/ (one JSON file per rival naming its rides and their ghost files).</summary>
internal static class RivalLoader
{
    /// <summary>Adds every rival ride not yet stored; returns how many rides were added. Broken entries are skipped and reported.</summary>
    public static async Task<int> LoadAsync(IGameStore store, LevelCatalog levels, string? folder, long now, Action<string> warn)
    {
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }
        var added = 0;
        // Directory.GetFiles promises no order, so the ordinal sort makes files load, and warnings
        // appear, in the same order on each machine.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            JsonObject doc;
            try
            {
                // Valid JSON that is not an object, such as a list, becomes null in the cast and
                // is turned into a JsonException, so it takes the same skip path as broken JSON.
                doc = JsonNode.Parse(await File.ReadAllTextAsync(file)) as JsonObject ?? throw new JsonException("not an object");
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                warn($"rival file {Path.GetFileName(file)} skipped: {e.Message}");
                continue;
            }
            try
            {
                added += await LoadRivalAsync(store, levels, folder, doc, now, warn, Path.GetFileName(file));
            }
            catch (ApiError e)
            {
                // An ApiError, such as the one for a missing rides list, ends only this file.
                // Rides stored from it before the throw stay stored.
                warn($"rival file {Path.GetFileName(file)} skipped: {e.Message}");
            }
        }
        return added;
    }

    private static async Task<int> LoadRivalAsync(IGameStore store, LevelCatalog levels, string folder, JsonObject doc, long now,
        Action<string> warn, string fileName)
    {
        var nick = Fields.Text(doc, "nick", 20, required: true)!;
        if (Accounts.NickProblem(nick) is { } problem)
        {
            throw ApiError.BadRequest(problem);
        }
        var avatar = Fields.Identifier(doc, "avatar") ?? "00";
        var country = Fields.Identifier(doc, "country") ?? "XX";
        var profile = StableUuid("rival:" + nick);
        // The nick is the rival's identity: changing it in the file leads to another player.
        // Avatar and country are written only on creation, so later edits to them do not reach a
        // stored rival.
        var player = await store.FindPlayerByProfileAsync(profile);
        if (player is null)
        {
            player = Accounts.NewPlayer(profile, Guid.Empty, now);
            player.Rival = true;
            player.Nick = nick;
            player.Avatar = avatar;
            player.Country = country;
            player = await store.CreatePlayerAsync(player, InviteCodes.New);
        }
        var rides = doc["rides"] as JsonArray ?? throw ApiError.BadRequest("\"rides\" is missing");
        var added = 0;
        foreach (var node in rides.OfType<JsonObject>())
        {
            var ghostName = Fields.Text(node, "ghost", 128, required: true)!;
            // Without its own "ride" UUID, a ride is identified by nick and ghost name, so two
            // entries of one rival naming the same ghost count as one ride. The star count becomes
            // a value with that many low bits set: 2 gives 3 (binary 11) and 3 gives 7 (binary
            // 111).
            var ride = new RideRecord
            {
                Uuid = Fields.Has(node, "ride") ? Fields.Uuid(node, "ride") : StableUuid($"rival:{nick}:{ghostName}"),
                PlayerId = player.Id,
                Level = Fields.Identifier(node, "level", required: true)!,
                Vehicle = Fields.Identifier(node, "vehicle", required: true)!,
                UpgradesJson = new JsonArray(Fields.IntArray(node, "upgrades", Purchases.UpgradeParts, 0, PlayerState.MaxUpgradeLevel).Select(u => (JsonNode)u).ToArray()).ToJsonString(),
                Outfit = Fields.Identifier(node, "outfit"),
                Headgear = Fields.Identifier(node, "headgear"),
                Livery = Fields.Identifier(node, "livery"),
                Cause = "rival",
                Progress = Fields.Double(node, "progress", 0, 1.5, 0),
                Completed = Fields.Bool(node, "completed", false),
                Distance = Fields.Int(node, "distance", 0, 10_000_000),
                Time = Fields.Double(node, "time", 0, 86_400),
                Coins = Fields.Int(node, "coins", 0, 10_000_000, 0),
                Stars = Fields.Int(node, "stars", 0, 3, 0) switch { 0 => 0, 1 => 1, 2 => 3, _ => 7 },
                CreatedAt = now,
            };
            // Tested before the ghost file is touched, so a ride already stored costs no file read
            // and needs no ghost on disk.
            if (await store.GetRideAsync(ride.Uuid) is not null)
            {
                continue;
            }
            // GetFileName drops any folder part, so a ghost named "a/b.bin" is looked up as
            // "b.bin" directly in the rivals folder.
            var path = Path.Combine(folder, Path.GetFileName(ghostName));
            if (!File.Exists(path))
            {
                warn($"{fileName}: ghost {ghostName} is missing");
                continue;
            }
            var bytes = await File.ReadAllBytesAsync(path);
            var summary = GhostLayout.Read(bytes, out var error);
            // The first reason found wins: an unreadable ghost, then a ghost that disagrees with
            // the ride, then a ride that does not fit its level. An unknown level is passed on as
            // null with 0 coins.
            var refusal = summary is null ? error : Plausibility.CheckGhost(ride, summary) ?? Plausibility.Check(ride, levels.Find(ride.Level), levels.Find(ride.Level)?.Coins ?? 0);
            if (refusal is not null)
            {
                warn($"{fileName}: ride on {ride.Level} skipped: {refusal}");
                continue;
            }
            // The ride is inserted first because the ghost is attached by its UUID, and HasGhost
            // is set before the ride is handed over for ranking.
            await store.DecideAsync(async () =>
            {
                await store.InsertRideAsync(ride);
                await store.SetGhostAsync(ride.Uuid, bytes);
                ride.HasGhost = true;
                return await store.RankRideAsync(ride);
            });
            added++;
        }
        return added;
    }

    /// <summary>The same UUID for the same name on every server, so rivals load once.</summary>
    public static Guid StableUuid(string name)
    {
        // Changing the hash, the encoding or the name prefixes used by callers would change the
        // UUIDs, and rivals already stored would load a second time.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        // Sets the UUID version to 5 and, on the next line, the variant bits to binary 10: 0xAB
        // becomes 0x5B here, and 0xFF becomes 0xBF there. Big-endian reading keeps byte 6 at the
        // start of the third group, where the version digit belongs.
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash.AsSpan(0, 16), bigEndian: true);
    }
}
