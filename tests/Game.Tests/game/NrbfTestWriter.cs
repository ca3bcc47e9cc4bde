/*
 * Serializes a PlayerData instance to a byte array through one private writer per call. WriteGraph
 * emits the header, the library record and the root class, then drains a queue of postponed
 * records and closes with an end marker. Each class is described by Member entries whose Value
 * callbacks run only after the names and types are out, so output order depends on when callbacks
 * run, not where they are built. Defer hands out an id and queues the body that must write a
 * record with that same id. The stream, the id counter, the queue and the shape table are shared
 * by all methods, so a writer serves a single graph.
 */
using System.Text;

namespace Quarnel.Game.Tests;

/// <summary>
/// Writes a <see cref="PlayerData"/> graph in the binary object-graph format the older builds saved,
/// laid out the way a framework serializer lays it out: reference members as forward references to
/// records written after their owner, value types inline, repeated class shapes by metadata id.
/// </summary>
internal sealed class NrbfTestWriter
{
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Shares one number space with the object ids counted up from 1, so it sits far above any id a
    /// test graph reaches.
    /// </summary>
    private const int GameLibraryId = 1_000_000;
    /// <summary>
    /// Declared as byte so that passing one to the BinaryWriter emits a single byte; as int
    /// constants they would select the four-byte overload and shift everything after them.
    /// </summary>
    private const byte Boolean = 1, Byte = 2, Int16 = 7, Int32 = 8, Int64 = 9, Single = 11;

    private readonly BinaryWriter _w;
    /// <summary>
    /// First in, first out: a record queued while another is being written lands behind those
    /// already waiting.
    /// </summary>
    private readonly Queue<Action> _deferred = new();
    /// <summary>
    /// Maps a shape key to the object id of the first record written with that shape, which later
    /// records cite instead of repeating names and types.
    /// </summary>
    private readonly Dictionary<string, int> _shapes = new();
    private int _nextId = 1;

    private NrbfTestWriter(Stream stream) => _w = new BinaryWriter(stream, Encoding.UTF8);

    public static byte[] Write(PlayerData data)
    {
        using var memory = new MemoryStream();
        var writer = new NrbfTestWriter(memory);
        writer.WriteGraph(data);
        return memory.ToArray();
    }

    /// <summary>
    /// Wraps every argument in its own brackets because assembly-qualified names contain commas: a
    /// list of strings becomes List`1[[System.String, mscorlib, ...]].
    /// </summary>
    private static string Generic(string type, params string[] arguments) =>
        $"{type}[{string.Join(",", arguments.Select(a => $"[{a}]"))}]";

    private static string Sys(string type) => $"{type}, {Mscorlib}";

    private void WriteGraph(PlayerData d)
    {
        // Header: record type 0, root object id 1, header id -1, then format version 1.0. The root
        // id has to equal the id that the PlayerData record receives below.
        _w.Write((byte)0);
        _w.Write(1);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        // Record type 12 binds the library id to its assembly name, and has to come before the
        // class records that cite the id.
        _w.Write((byte)12);
        _w.Write(GameLibraryId);
        _w.Write(GameLibrary);

        var listOfString = Generic("System.Collections.Generic.List`1", Sys("System.String"));
        string Map(string value) => Generic("System.Collections.Generic.Dictionary`2", Sys("System.String"), value);
        var scoreType = "PlayerData+Score";
        // Array order fixes the order of names, types and values alike. Building the array writes
        // nothing and takes no ids; the lambdas do that once WriteClass calls them.
        Member[] members =
        [
            new("guid", 3, "System.Guid", () => WriteGuid(d.guid)),
            new("deviceUuid", 3, "System.Guid", () => WriteGuid(d.deviceUuid)),
            Prim("install", Int64, () => _w.Write(d.install)),
            Prim("playerId", Int64, () => _w.Write(d.playerId)),
            Str("invite", d.invite),
            Str("nick", d.nick),
            Str("avatar", d.avatar),
            Prim("premium", Boolean, () => _w.Write(d.premium)),
            Str("country", d.country),
            Prim("underage", Boolean, () => _w.Write(d.underage)),
            Prim("coins", Int32, () => _w.Write(d.coins)),
            Prim("jams", Int32, () => _w.Write(d.jams)),
            Ref("unlockedWorlds", listOfString, d.unlockedWorlds, id => WriteList(d.unlockedWorlds!, listOfString, id)),
            Ref("unlockedVehicles", listOfString, d.unlockedVehicles, id => WriteList(d.unlockedVehicles!, listOfString, id)),
            Ref("equippedUpgradeLevels", Map(Sys("System.Int32[]")), d.equippedUpgradeLevels,
                id => WriteMap(d.equippedUpgradeLevels!, Map(Sys("System.Int32[]")), 7, Int32, null, v => WriteIntArrayReference(v), id)),
            Ref("availableUpgradeLevels", Map(Sys("System.Int32[]")), d.availableUpgradeLevels,
                id => WriteMap(d.availableUpgradeLevels!, Map(Sys("System.Int32[]")), 7, Int32, null, v => WriteIntArrayReference(v), id)),
            Ref("temperatures", Map(Sys("System.Int64[]")), d.temperatures,
                id => WriteMap(d.temperatures!, Map(Sys("System.Int64[]")), 7, Int64, null, v => WriteLongArrayReference(v), id)),
            Ref("bestDistances", Map(Sys("System.Int32")), d.bestDistances,
                id => WriteMap(d.bestDistances!, Map(Sys("System.Int32")), 0, Int32, null, v => _w.Write(v), id)),
            Ref("totalDistances", Map(Sys("System.Int64")), d.totalDistances,
                id => WriteMap(d.totalDistances!, Map(Sys("System.Int64")), 0, Int64, null, v => _w.Write(v), id)),
            Ref("bestScores", Map($"{scoreType}, {GameLibrary}"), d.bestScores,
                id => WriteMap(d.bestScores!, Map($"{scoreType}, {GameLibrary}"), 4, 0, scoreType, s => WriteScoreReference(s), id)),
            Prim("coinDoublerValidTimestamp", Int64, () => _w.Write(d.coinDoublerValidTimestamp)),
            Prim("lastFreeGiftTimestamp", Int64, () => _w.Write(d.lastFreeGiftTimestamp)),
            Prim("lastDailyGiftTimestamp", Int64, () => _w.Write(d.lastDailyGiftTimestamp)),
            Prim("ratedGame", Boolean, () => _w.Write(d.ratedGame)),
            Str("lastRatedVersion", d.lastRatedVersion),
            Prim("facebookPromptShown", Boolean, () => _w.Write(d.facebookPromptShown)),
        ];
        // First call to draw from the id counter, so the root gets id 1 as the header announced.
        WriteClass("PlayerData", members, GameLibraryId);
        // Loops on the count rather than enumerating, since a body may queue more: a map queues
        // its comparer and pair array, and the pair array queues its value arrays or scores.
        while (_deferred.Count > 0)
        {
            _deferred.Dequeue()();
        }
        _w.Write((byte)11);
    }

    /// <summary>
    /// Extra depends on BinaryType: a boxed primitive code for 0 and 7, a type name for 3, a class
    /// name for 4, and null for 1 and 6. Value writes the member's content when invoked.
    /// </summary>
    private sealed record Member(string Name, byte BinaryType, object? Extra, Action Value);

    private static Member Prim(string name, byte type, Action value) => new(name, 0, type, value);

    /// <summary>
    /// Strings are written in place as full records, not through the queue, so their ids are taken
    /// when the member value is reached.
    /// </summary>
    private Member Str(string name, string? value) => new(name, 1, null, () => WriteStringValue(value));

    /// <summary>
    /// Whether the value is null is tested when the callback runs, and a null never reaches the
    /// body; that is why the bodies can use the null-forgiving operator.
    /// </summary>
    private Member Ref(string name, string systemType, object? value, Action<int> body) => new(name, 3, systemType, () => Defer(value is null ? null : body));

    /// <summary>A class record: its shape the first time, a metadata reference afterwards; then its member values.</summary>
    private void WriteClass(string name, Member[] members, int? libraryId, int? objectId = null)
    {
        // A caller that already published a reference passes the id it promised; root, Guid and
        // pair records take a fresh one here.
        var id = objectId ?? _nextId++;
        // Built from the class name and member names but not member types, so two calls with the
        // same key must also agree on types. An empty map lacks KeyValuePairs and therefore gets a
        // different key from a filled map of the same type.
        var shapeKey = name + "|" + string.Join(",", members.Select(m => m.Name));
        if (_shapes.TryGetValue(shapeKey, out var metadataId))
        {
            // Record type 1 holds only its own id and the id of the earlier record with the same
            // shape; deviceUuid, for instance, is written this way after guid.
            _w.Write((byte)1);
            _w.Write(id);
            _w.Write(metadataId);
        }
        else
        {
            // Registered before the member values run, so a nested record of the same shape can
            // already refer to it.
            _shapes[shapeKey] = id;
            // Type 4 is a system class without a library; type 5 is a library class, whose library
            // id follows the type details.
            _w.Write(libraryId is null ? (byte)4 : (byte)5);
            _w.Write(id);
            _w.Write(name);
            _w.Write(members.Length);
            // Names, type codes and type details form three consecutive blocks, so these loops
            // cannot be merged into one.
            foreach (var m in members)
            {
                _w.Write(m.Name);
            }
            foreach (var m in members)
            {
                _w.Write(m.BinaryType);
            }
            foreach (var m in members)
            {
                // Types 1 and 6, string and string array, need no detail and fall through without
                // output. The byte cast unboxes, so Extra must hold exactly a byte.
                switch (m.BinaryType)
                {
                    case 0 or 7:
                        _w.Write((byte)m.Extra!);
                        break;
                    case 3:
                        _w.Write((string)m.Extra!);
                        break;
                    case 4:
                        _w.Write((string)m.Extra!);
                        _w.Write(GameLibraryId);
                        break;
                }
            }
            if (libraryId is { } library)
            {
                _w.Write(library);
            }
        }
        foreach (var m in members)
        {
            m.Value();
        }
    }

    private void WriteGuid(Guid guid)
    {
        Span<byte> b = stackalloc byte[16];
        guid.TryWriteBytes(b);
        // Lambdas cannot capture a span, so the bytes move to an array. They hold a little-endian
        // int and two shorts, then eight single bytes.
        var bytes = b.ToArray();
        var members = new List<Member>
        {
            Prim("_a", Int32, () => _w.Write(BitConverter.ToInt32(bytes, 0))),
            Prim("_b", Int16, () => _w.Write(BitConverter.ToInt16(bytes, 4))),
            Prim("_c", Int16, () => _w.Write(BitConverter.ToInt16(bytes, 6))),
        };
        for (var i = 0; i < 8; i++)
        {
            // A copy per iteration: the lambdas run after the loop, when a captured i would
            // already be 8. The names run from _d at i = 0 to _k at i = 7.
            var at = 8 + i;
            members.Add(Prim("_" + (char)('d' + i), Byte, () => _w.Write(bytes[at])));
        }
        WriteClass("System.Guid", members.ToArray(), null);
    }

    private void WriteStringValue(string? value)
    {
        if (value is null)
        {
            _w.Write((byte)10);
            return;
        }
        _w.Write((byte)6);
        // Every occurrence gets a new id, even for equal text; strings are never shared by
        // reference.
        _w.Write(_nextId++);
        _w.Write(value);
    }

    /// <summary>A member reference now and the referenced record later, or a null record.</summary>
    private void Defer(Action<int>? body)
    {
        if (body is null)
        {
            _w.Write((byte)10);
            return;
        }
        // The id is reserved now and passed to the body later, so ids in the stream do not have to
        // rise in order.
        var id = _nextId++;
        _w.Write((byte)9);
        _w.Write(id);
        _deferred.Enqueue(() => body(id));
    }

    private void WriteList(List<string> list, string type, int id)
    {
        // Always leaves at least one unused slot: 0 items give capacity 4 with 4 nulls, 5 items
        // give capacity 6 with 1 null. The padding therefore stays between 1 and 4 and fits its
        // one-byte count.
        var capacity = Math.Max(4, list.Count + 1);
        WriteClass(type,
        [
            new("_items", 6, null, () => Defer(itemsId =>
            {
                // Record type 17 is a string array: id, length, then its elements in place. Record
                // type 13 stands for a run of nulls, and the elements plus that run must add up to
                // the length.
                _w.Write((byte)17);
                _w.Write(itemsId);
                _w.Write(capacity);
                foreach (var s in list)
                {
                    WriteStringValue(s);
                }
                var padding = capacity - list.Count;
                _w.Write((byte)13);
                _w.Write((byte)padding);
            })),
            Prim("_size", Int32, () => _w.Write(list.Count)),
            Prim("_version", Int32, () => _w.Write(list.Count)),
        ], null, id);
    }

    /// <summary>
    /// valueBinaryType selects how values are stored: 0 in place, 7 as a reference to a primitive
    /// array, 4 as a reference to a game class. valuePrimitive is ignored for 4, and valueClass is
    /// set only for 4. writeValue must match, writing either the raw value or a reference.
    /// </summary>
    private void WriteMap<TValue>(Dictionary<string, TValue> map, string type, byte valueBinaryType, byte valuePrimitive, string? valueClass, Action<TValue> writeValue, int id)
    {
        var pairType = Generic("System.Collections.Generic.KeyValuePair`2", Sys("System.String"),
            valueClass is null ? Sys(typeof(TValue) == typeof(int) ? "System.Int32" : typeof(TValue) == typeof(long) ? "System.Int64" : typeof(TValue).FullName!) : $"{valueClass}, {GameLibrary}");
        var members = new List<Member>
        {
            Prim("Version", Int32, () => _w.Write(map.Count)),
            new("Comparer", 3, Generic("System.Collections.Generic.GenericEqualityComparer`1", Sys("System.String")),
                () => Defer(comparerId => WriteClass(Generic("System.Collections.Generic.GenericEqualityComparer`1", Sys("System.String")), [], null, comparerId))),
            Prim("HashSize", Int32, () => _w.Write(map.Count == 0 ? 0 : 7)),
        };
        // An empty map omits the KeyValuePairs member altogether instead of writing a null or an
        // empty array.
        if (map.Count > 0)
        {
            members.Add(new("KeyValuePairs", 3, pairType + "[]", () => Defer(arrayId =>
            {
                // Record type 7 is a general array: id, array kind 0 for single-dimensional, rank
                // 1, length, then element type 3 with its name. The pairs follow in place as class
                // records.
                _w.Write((byte)7);
                _w.Write(arrayId);
                _w.Write((byte)0);
                _w.Write(1);
                _w.Write(map.Count);
                _w.Write((byte)3);
                _w.Write(pairType);
                foreach (var (key, value) in map)
                {
                    Member valueMember = valueBinaryType == 4
                        ? new("value", 4, valueClass, () => writeValue(value))
                        : valueBinaryType == 7
                            ? new("value", 7, valuePrimitive, () => writeValue(value))
                            : new("value", 0, valuePrimitive, () => writeValue(value));
                    // The first pair writes the full shape; the others share its key and shrink to
                    // metadata references.
                    WriteClass(pairType, [new("key", 1, null, () => WriteStringValue(key)), valueMember], null);
                }
            })));
        }
        WriteClass(type, members.ToArray(), null, id);
    }

    private void WriteIntArrayReference(int[] values) => Defer(arrayId =>
    {
        // Record type 15 is a primitive array: id, length, one byte for the element type, then raw
        // values with no record per element.
        _w.Write((byte)15);
        _w.Write(arrayId);
        _w.Write(values.Length);
        _w.Write(Int32);
        foreach (var v in values)
        {
            _w.Write(v);
        }
    });

    private void WriteLongArrayReference(long[] values) => Defer(arrayId =>
    {
        _w.Write((byte)15);
        _w.Write(arrayId);
        _w.Write(values.Length);
        _w.Write(Int64);
        foreach (var v in values)
        {
            _w.Write(v);
        }
    });

    /// <summary>
    /// Queued like the arrays, so a pair holds only a reference. The member names are those the C#
    /// compiler gives auto-property backing fields, and the first score's shape serves the later
    /// ones.
    /// </summary>
    private void WriteScoreReference(PlayerData.Score score) => Defer(scoreId => WriteClass("PlayerData+Score",
    [
        Prim("<Progress>k__BackingField", Single, () => _w.Write(score.Progress)),
        Prim("<Completed>k__BackingField", Boolean, () => _w.Write(score.Completed)),
        Prim("<Distance>k__BackingField", Int32, () => _w.Write(score.Distance)),
        Prim("<Time>k__BackingField", Single, () => _w.Write(score.Time)),
        Prim("<Rank>k__BackingField", Int32, () => _w.Write(score.Rank)),
        Prim("<Flag>k__BackingField", Boolean, () => _w.Write(score.Flag)),
    ], GameLibraryId, scoreId));
}
