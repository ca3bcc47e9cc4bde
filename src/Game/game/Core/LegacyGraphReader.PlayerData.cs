/*
 * Turns the bytes of the older save's object graph into a PlayerData. ReadPlayerData decodes the
 * bytes into records, checks the root's type name, then copies members by name through the typed
 * helpers below it. Scalars that the graph lacks become zero, false, null or an empty GUID, and
 * absent collections stay null until the final FillMissingCollections call. Shapes that the
 * helpers reject raise InvalidDataException, so no partly read PlayerData is returned.
 */
using System.Formats.Nrbf;

namespace Core;

internal static partial class LegacyGraphReader
{
    private static partial PlayerData ReadPlayerData(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        var root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: false) as ClassRecord
            ?? throw new InvalidDataException("the graph's root is not an object");
        // Compares the simple type name only, so the namespace and assembly recorded in the save
        // play no part.
        if (root.TypeName.Name != nameof(PlayerData))
        {
            throw new InvalidDataException($"the graph's root is a {root.TypeName.FullName}, not a {nameof(PlayerData)}");
        }
        // The strings are member names stored in existing saves, so they must stay as they are
        // even when a PlayerData field is renamed.
        var data = new PlayerData
        {
            guid = GetGuid(root, "guid"),
            deviceUuid = GetGuid(root, "deviceUuid"),
            install = Int64(root, "install"),
            playerId = Int64(root, "playerId"),
            invite = Text(root, "invite"),
            nick = Text(root, "nick"),
            avatar = Text(root, "avatar"),
            premium = Boolean(root, "premium"),
            country = Text(root, "country"),
            underage = Boolean(root, "underage"),
            coins = Int32(root, "coins"),
            jams = Int32(root, "jams"),
            unlockedWorlds = StringList(root, "unlockedWorlds"),
            unlockedVehicles = StringList(root, "unlockedVehicles"),
            equippedUpgradeLevels = Map(root, "equippedUpgradeLevels", v => PrimitiveArray<int>(v)),
            availableUpgradeLevels = Map(root, "availableUpgradeLevels", v => PrimitiveArray<int>(v)),
            temperatures = Map(root, "temperatures", v => PrimitiveArray<long>(v)),
            bestDistances = Map(root, "bestDistances", v => Convert.ToInt32(Primitive(v), System.Globalization.CultureInfo.InvariantCulture)),
            totalDistances = Map(root, "totalDistances", v => Convert.ToInt64(Primitive(v), System.Globalization.CultureInfo.InvariantCulture)),
            bestScores = Map(root, "bestScores", LegacyScore),
            coinDoublerValidTimestamp = Int64(root, "coinDoublerValidTimestamp"),
            lastFreeGiftTimestamp = Int64(root, "lastFreeGiftTimestamp"),
            lastDailyGiftTimestamp = Int64(root, "lastDailyGiftTimestamp"),
            ratedGame = Boolean(root, "ratedGame"),
            lastRatedVersion = Text(root, "lastRatedVersion"),
            facebookPromptShown = Boolean(root, "facebookPromptShown"),
        };
        // Comes after the copy because StringList and Map give null for a member that is absent or
        // null in the graph.
        data.FillMissingCollections();
        return data;
    }

    private static PlayerData.Score? LegacyScore(object? record)
    {
        if (record is not ClassRecord score)
        {
            return null;
        }
        // The graph stores auto-properties under their backing field names, hence the angle
        // brackets; a plain "Progress" would not be found and would read as 0.
        return new PlayerData.Score
        {
            Progress = Single(score, "<Progress>k__BackingField"),
            Completed = Boolean(score, "<Completed>k__BackingField"),
            Distance = Int32(score, "<Distance>k__BackingField"),
            Time = Single(score, "<Time>k__BackingField"),
            Rank = Int32(score, "<Rank>k__BackingField"),
            Flag = Boolean(score, "<Flag>k__BackingField"),
        };
    }

    /// <summary>
    /// Tests for the member first, because the getter throws on an unknown name. A member of
    /// another type is not converted and still throws.
    /// </summary>
    private static long Int64(ClassRecord record, string member) => record.HasMember(member) ? record.GetInt64(member) : 0;

    private static int Int32(ClassRecord record, string member) => record.HasMember(member) ? record.GetInt32(member) : 0;

    private static float Single(ClassRecord record, string member) => record.HasMember(member) ? record.GetSingle(member) : 0;

    private static bool Boolean(ClassRecord record, string member) => record.HasMember(member) && record.GetBoolean(member);

    private static string? Text(ClassRecord record, string member) => record.HasMember(member) ? record.GetString(member) : null;

    /// <summary>
    /// An absent or null member gives Guid.Empty, while an object of another type is an error.
    /// </summary>
    private static Guid GetGuid(ClassRecord record, string member)
    {
        if (!record.HasMember(member) || record.GetClassRecord(member) is not { } guid)
        {
            return Guid.Empty;
        }
        if (!guid.TypeNameMatches(typeof(Guid)))
        {
            throw new InvalidDataException($"{member} is a {guid.TypeName.FullName}, not a UUID");
        }
        // A Guid is serialized as one int, two shorts and eight bytes, and this constructor takes
        // them in that same order.
        return new Guid(guid.GetInt32("_a"), guid.GetInt16("_b"), guid.GetInt16("_c"),
            guid.GetByte("_d"), guid.GetByte("_e"), guid.GetByte("_f"), guid.GetByte("_g"),
            guid.GetByte("_h"), guid.GetByte("_i"), guid.GetByte("_j"), guid.GetByte("_k"));
    }

    /// <summary>
    /// Unwraps a dictionary value for Convert, which turns null into 0. The primitive case must
    /// stand before the general record case, since a primitive record is also a
    /// SerializationRecord.
    /// </summary>
    private static object? Primitive(object? value) => value switch
    {
        null => null,
        PrimitiveTypeRecord primitive => primitive.Value,
        SerializationRecord record => throw new InvalidDataException($"expected a plain value, found a {record.RecordType}"),
        _ => value,
    };

    /// <summary>
    /// The element type must match exactly: an int array is refused where long is asked for, not
    /// widened.
    /// </summary>
    private static T[]? PrimitiveArray<T>(object? value) where T : unmanaged => value switch
    {
        null => null,
        SZArrayRecord<T> array => array.GetArray(),
        _ => throw new InvalidDataException($"expected an array of {typeof(T).Name}, found {value}"),
    };

    /// <summary>A serialized generic list: its item array cut to its size.</summary>
    private static List<string>? StringList(ClassRecord record, string member)
    {
        if (!record.HasMember(member) || record.GetClassRecord(member) is not { } list)
        {
            return null;
        }
        // A list's item array is often longer than its count. With _size 3 and an array of 4, the
        // first three strings are kept and the unused fourth slot is never tested for null.
        var size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items") as SZArrayRecord<string?>
            ?? throw new InvalidDataException($"{member} is not a list of strings");
        var array = items.GetArray();
        // Take would quietly return fewer items for a size that is too large, and none for a
        // negative one, so both are refused here.
        if (size < 0 || size > array.Length)
        {
            throw new InvalidDataException($"{member} claims {size} items but holds {array.Length}");
        }
        return array.Take(size).Select(s => s ?? throw new InvalidDataException($"{member} holds a null entry")).ToList();
    }

    /// <summary>A serialized generic dictionary with string keys: its key-value pair array.</summary>
    private static Dictionary<string, TValue>? Map<TValue>(ClassRecord record, string member, Func<object?, TValue?> value)
    {
        if (!record.HasMember(member) || record.GetClassRecord(member) is not { } map)
        {
            return null;
        }
        var result = new Dictionary<string, TValue>();
        // A dictionary that never held an entry is serialized without this member, so its absence
        // means empty, not null.
        if (!map.HasMember("KeyValuePairs"))
        {
            return result;
        }
        var pairs = map.GetArrayRecord("KeyValuePairs") as SZArrayRecord<SerializationRecord>
            ?? throw new InvalidDataException($"{member} has no entries array");
        foreach (var entry in pairs.GetArray())
        {
            if (entry is not ClassRecord pair)
            {
                throw new InvalidDataException($"{member} holds an entry that is not a key-value pair");
            }
            var key = pair.GetString("key") ?? throw new InvalidDataException($"{member} holds a null key");
            // Add throws on a repeated key instead of letting the later entry win.
            result.Add(key, value(pair.GetRawValue("value"))!);
        }
        return result;
    }
}
