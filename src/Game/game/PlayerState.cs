using System.Text;
using Core;
using Quarnel.Engine;

/// <summary>
/// The player's progress record and its binary save file "player_data". The file is built whole in memory
/// and then replaces the previous one atomically, so a crash or a full disk never leaves half a record.
/// </summary>
public partial class PlayerState
{
    private const string DefaultAvatar = "00";
    private const string DefaultCountry = "XX";
    /// <summary>
    /// The four flags share one byte per score, so each needs its own bit; these values are part of
    /// the file format.
    /// </summary>
    private const int CompletedFlag = 1;
    private const int Star1Flag = 2;
    private const int Star2Flag = 4;
    private const int Star3Flag = 8;
    private const byte FileVersion = 1;
    /// <summary>
    /// Four 4-bit groups of 1, which Unpack turns into [1, 1, 1, 1]; used for a vehicle without an
    /// upgrade entry.
    /// </summary>
    private const int PackedAllLevelOne = 0x1111;

    /// <summary>
    /// Throws on invalid bytes and unpaired surrogates instead of writing replacement characters,
    /// so damaged text is not silently saved or loaded.
    /// </summary>
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public Guid guid;
    public Guid deviceUuid;
    public long install;
    public long playerId;
    public string? invite;
    public string? nick;
    /// <summary>
    /// The file stores just the first two characters, here and for country; null is saved as the
    /// default.
    /// </summary>
    public string? avatar = DefaultAvatar;
    public string? country = DefaultCountry;
    public int coins;
    public int gems;
    /// <summary>
    /// Identifiers must be unique: Encode writes one entry per item, and Decode adds them to
    /// dictionaries that reject a repeated key. Upgrade levels of vehicles missing from this list
    /// are not saved.
    /// </summary>
    public List<string> unlockedVehicles = new();
    public Dictionary<string, int[]> availableUpgradeLevels = new();
    public Dictionary<string, int[]> equippedUpgradeLevels = new();
    public Dictionary<string, Score> bestScores = new();
    public long coinDoublerValidTimestamp;
    public long lastFreeGiftTimestamp = -1;
    /// <summary>
    /// Not part of the file, so a decoded record starts with 0 here.
    /// </summary>
    public long lastAdGemsTimestamp;

    public PlayerState()
    {
    }

    /// <summary>Converts the record of the older save file: balances, vehicles, upgrades (capped at 11) and scores without stars.</summary>
    public PlayerState(PlayerData legacyPlayerData)
    {
        ArgumentNullException.ThrowIfNull(legacyPlayerData);
        guid = legacyPlayerData.guid;
        deviceUuid = legacyPlayerData.deviceUuid;
        install = legacyPlayerData.install;
        playerId = legacyPlayerData.playerId;
        invite = legacyPlayerData.invite;
        nick = legacyPlayerData.nick;
        // An old save may hold a shorter avatar or country than the file format takes; the defaults stand in
        // (a one-character avatar "7" is "07"), so the conversion cannot fail on them.
        avatar = PadAvatar(legacyPlayerData.avatar);
        country = legacyPlayerData.country is { Length: >= 2 } c ? c : DefaultCountry;
        coins = legacyPlayerData.coins;
        gems = legacyPlayerData.jams;
        unlockedVehicles = new List<string>(legacyPlayerData.unlockedVehicles ?? new List<string>());
        availableUpgradeLevels = CopyCapped(legacyPlayerData.availableUpgradeLevels);
        equippedUpgradeLevels = CopyCapped(legacyPlayerData.equippedUpgradeLevels);
        coinDoublerValidTimestamp = legacyPlayerData.coinDoublerValidTimestamp;
        if (legacyPlayerData.bestScores is { } scores)
        {
            foreach (var (level, old) in scores)
            {
                bestScores[level] = old is null ? new Score() : new Score(old.Progress, old.Completed, old.Distance, old.Time);
            }
        }
    }

    /// <summary>Encodes the record and replaces the file at <paramref name="path"/> with it (off the main thread).</summary>
    public async Task WriteAsync(string path)
    {
        // Runs on the caller's thread before the first await, so the record must not change until
        // this returns. If it throws, the existing file has not been touched.
        var bytes = Encode();
        await Core.Files.WriteBytesAsync(path, bytes).ConfigureAwait(false);
    }

    /// <summary>Reads and decodes a state file; fails on a missing, short or malformed file.</summary>
    public static async Task<PlayerState> ReadAsync(string path)
    {
        using var stream = await Core.Files.ReadToMemoryStreamAsync(path).ConfigureAwait(false);
        // GetBuffer returns the whole backing array, so the span is cut to Length to keep unused
        // capacity out of the decoder.
        return Decode(stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }

    /// <summary>The file's bytes for this record. Fails (nothing to write) when the record does not fit the format.</summary>
    public byte[] Encode()
    {
        // The count is stored in one byte; without this check 256 entries would be written as 0
        // and the rest of the file misread.
        if (unlockedVehicles.Count > byte.MaxValue)
        {
            throw new InvalidDataException($"A save holds at most {byte.MaxValue} vehicles, not {unlockedVehicles.Count}.");
        }
        if (bestScores.Count > byte.MaxValue)
        {
            throw new InvalidDataException($"A save holds at most {byte.MaxValue} best scores, not {bestScores.Count}.");
        }
        // The size is only an initial estimate; the stream grows when names are longer.
        using var memory = new MemoryStream(256 + 32 * (unlockedVehicles.Count + bestScores.Count));
        // Disposing the writer flushes it before ToArray runs, and leaveOpen keeps the stream
        // usable after that.
        using (var w = new BinaryWriter(memory, StrictUtf8, leaveOpen: true))
        {
            w.Write((byte)'P');
            w.Write((byte)'L');
            w.Write((byte)'A');
            w.Write(FileVersion);
            WriteGuid(w, guid);
            WriteGuid(w, deviceUuid);
            w.Write(install);
            w.Write(playerId);
            w.WriteNullableString(invite);
            w.WriteNullableString(nick);
            WriteTwoCharacters(w, avatar ?? DefaultAvatar, nameof(avatar));
            WriteTwoCharacters(w, country ?? DefaultCountry, nameof(country));
            w.Write(coins);
            w.Write(gems);
            w.Write((byte)unlockedVehicles.Count);
            foreach (var vehicle in unlockedVehicles)
            {
                w.Write(vehicle);
                w.Write(Pack(availableUpgradeLevels, vehicle));
                w.Write(Pack(equippedUpgradeLevels, vehicle));
            }
            w.Write((byte)bestScores.Count);
            foreach (var (level, score) in bestScores)
            {
                w.Write(level);
                // The fraction is cut, not rounded: 0.5 * 255 = 127.5 is stored as 127 and read
                // back as about 0.498.
                w.Write((byte)Math.Clamp((int)(score.Progress * 255), 0, 255));
                // Clamped rather than wrapped, so a distance of 40000 is saved as 32767 instead of
                // turning negative.
                w.Write((short)Math.Clamp(score.Distance, short.MinValue, short.MaxValue));
                w.Write(Hundredths(score.Time));
                // A completed level with the first and third star gives 1 + 2 + 8 = 11.
                var flags = (score.Completed ? CompletedFlag : 0)
                    | (score.Star1 ? Star1Flag : 0)
                    | (score.Star2 ? Star2Flag : 0)
                    | (score.Star3 ? Star3Flag : 0);
                w.Write((byte)flags);
            }
            w.Write(coinDoublerValidTimestamp);
            // Decode discards this value but still reads its eight bytes, so it has to stay in the
            // layout.
            w.Write(lastFreeGiftTimestamp);
        }
        return memory.ToArray();
    }

    /// <summary>What the player is told when the save names no profile: the file is kept, and the progress comes back from the
    /// server through the recovery the next fresh start sends.</summary>
    public const string DamagedText =
        "The saved game (player_data) is damaged and has been left as it is. Your progress is kept on the game server: " +
        "move player_data out of the game's data folder and start the game while online to get it back.";

    /// <summary>Decodes a state file's bytes; throws on anything short or malformed.</summary>
    public static PlayerState Decode(ReadOnlySpan<byte> bytes)
    {
        // Failures come as different types: EndOfStreamException for short data,
        // InvalidDataException for bad prefixes or booleans, and ArgumentException for a repeated
        // key or invalid UTF-8. A caller that treats them alike must catch them all.
        var reader = new StateReader(bytes);
        var state = new PlayerState();
        reader.Skip(4); // magic and version are not checked: older builds wrote other values there
        state.guid = reader.ReadGuid();
        state.deviceUuid = reader.ReadGuid();
        state.install = reader.ReadInt64();
        state.playerId = reader.ReadInt64();
        state.invite = reader.ReadNullableString();
        state.nick = reader.ReadNullableString();
        state.avatar = reader.ReadCharacters(2);
        state.country = reader.ReadCharacters(2);
        state.coins = reader.ReadInt32();
        state.gems = reader.ReadInt32();
        int vehicles = reader.ReadByte();
        state.unlockedVehicles = new List<string>(vehicles);
        state.availableUpgradeLevels = new Dictionary<string, int[]>(vehicles);
        state.equippedUpgradeLevels = new Dictionary<string, int[]>(vehicles);
        for (var i = 0; i < vehicles; i++)
        {
            var id = reader.ReadString();
            // Read as unsigned although Pack returns a short: the sixteen bits are the same, and
            // the top group is not sign-extended.
            var available = Unpack(reader.ReadUInt16());
            var equipped = Unpack(reader.ReadUInt16());
            state.availableUpgradeLevels.Add(id, available);
            state.equippedUpgradeLevels.Add(id, equipped);
            state.unlockedVehicles.Add(id);
        }
        int scores = reader.ReadByte();
        state.bestScores = new Dictionary<string, Score>(scores);
        for (var i = 0; i < scores; i++)
        {
            var id = reader.ReadString();
            var progress = reader.ReadByte() / 255f;
            var distance = reader.ReadInt16();
            var time = reader.ReadInt32() / 100f;
            var flags = reader.ReadByte();
            state.bestScores.Add(id, new Score(progress, (flags & CompletedFlag) != 0, distance, time,
                (flags & Star1Flag) != 0, (flags & Star2Flag) != 0, (flags & Star3Flag) != 0));
        }
        state.coinDoublerValidTimestamp = reader.ReadInt64();
        reader.ReadInt64(); // the free-gift time is only trusted from the server's profile
        state.lastFreeGiftTimestamp = -1;
        return state;
    }

    /// <summary>A deep copy (the record a background save encodes must not change under it).</summary>
    public PlayerState Clone()
    {
        // This copies the plain values but only the references to collections, so each mutable
        // collection is replaced below. A new collection field needs its own line here, or both
        // records would share it.
        var copy = (PlayerState)MemberwiseClone();
        copy.unlockedVehicles = new List<string>(unlockedVehicles);
        copy.availableUpgradeLevels = availableUpgradeLevels.ToDictionary(kv => kv.Key, kv => (int[])kv.Value.Clone());
        copy.equippedUpgradeLevels = equippedUpgradeLevels.ToDictionary(kv => kv.Key, kv => (int[])kv.Value.Clone());
        copy.bestScores = bestScores.ToDictionary(kv => kv.Key, kv => kv.Value.Copy());
        return copy;
    }

    private static Dictionary<string, int[]> CopyCapped(Dictionary<string, int[]>? levels)
    {
        var copy = new Dictionary<string, int[]>();
        if (levels is null)
        {
            return copy;
        }
        foreach (var (vehicle, array) in levels)
        {
            // Fewer than four parts: the missing parts are at level 1, as a new vehicle's are.
            var capped = (array ?? []).Select(l => Math.Min(l, CarScript.MaxUpgradeLevel)).ToList();
            while (capped.Count < 4)
            {
                capped.Add(1);
            }
            copy[vehicle] = capped.ToArray();
        }
        return copy;
    }

    private static string PadAvatar(string? avatar) => avatar switch
    {
        { Length: >= 2 } => avatar,
        { Length: 1 } when char.IsAsciiDigit(avatar[0]) => "0" + avatar,
        _ => DefaultAvatar,
    };

    private static void WriteGuid(BinaryWriter w, Guid value)
    {
        Span<byte> bytes = stackalloc byte[16];
        // Uses the byte layout that the Guid span constructor in StateReader expects.
        value.TryWriteBytes(bytes);
        w.Write(bytes);
    }

    private static void WriteTwoCharacters(BinaryWriter w, string text, string field)
    {
        if (text.Length < 2)
        {
            throw new InvalidDataException($"The {field} \"{text}\" is shorter than two characters.");
        }
        // Written without a length prefix, so the reader relies on exactly two characters; "ABC"
        // is stored as "AB".
        w.Write(text.AsSpan(0, 2));
    }

    private static short Pack(Dictionary<string, int[]> levels, string vehicle)
    {
        if (!levels.TryGetValue(vehicle, out var array))
        {
            return PackedAllLevelOne;
        }
        if (array is null || array.Length < 4)
        {
            throw new InvalidDataException($"The upgrade levels of \"{vehicle}\" need four entries.");
        }
        var packed = 0;
        for (var part = 0; part < 4; part++)
        {
            // Each part gets four bits, the first one lowest: [1, 2, 3, 4] becomes 0x4321. Levels
            // must lie within 0 to 15, because the mask drops higher bits and 16 would be stored
            // as 0.
            packed |= (array[part] & 0xF) << (4 * part);
        }
        // A fourth level of 8 or more sets the sign bit, so the cast must keep the bits and not
        // check the range.
        return unchecked((short)packed);
    }

    /// <summary>
    /// Reverses Pack: 0x4321 gives [1, 2, 3, 4].
    /// </summary>
    private static int[] Unpack(ushort packed) =>
        [packed & 0xF, (packed >> 4) & 0xF, (packed >> 8) & 0xF, (packed >> 12) & 0xF];

    private static int Hundredths(float seconds)
    {
        var hundredths = seconds * 100;
        if (float.IsNaN(hundredths))
        {
            return 0;
        }
        // Limits are tested before the cast because converting an out-of-range float to int has no
        // defined result; infinities end at the limits too. The cast drops the remainder, so
        // 12.345 s is stored as 1234 and read back as 12.34.
        return hundredths >= int.MaxValue ? int.MaxValue : hundredths <= int.MinValue ? int.MinValue : (int)hundredths;
    }
}
