using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quarnel.Engine;

/// <summary>
/// A ride to pass on: one small ".qghost" file holding the ride's metadata (level, vehicle, styles, nickname, time,
/// distance) and its ghost recording exactly as the ghost store keeps it. Layout (docs/ghost-files.md): "QGH", a
/// version byte (1), the metadata's length as a little-endian uint16, the metadata as UTF-8 JSON, then the ghost file.
/// </summary>
public sealed class GhostShareFile
{
    public const string Extension = ".qghost";

    public const int Version = 1;

    /// <summary>The longest metadata a share file may carry.</summary>
    public const int MaxMetadataBytes = 4096;

    /// <summary>The largest share file the reader opens: the largest ghost and the longest metadata.</summary>
    public const int MaxFileSize = 6 + MaxMetadataBytes + GhostFile.MaxFileSize;

    /// <summary>The longest nickname kept (longer ones are refused as not made by the game).</summary>
    public const int MaxNickLength = 32;

    /// <summary>The longest ride the game could record: the ghost buffer full of the longest records.</summary>
    private const float MaxSeconds = 2 * 60 * 60;

    private static readonly byte[] Magic = "QGH"u8.ToArray();

    public required string level;
    public required string vehicle;
    public string? outfit;
    public string? headgear;
    public string? livery;
    public string? nick;
    public float time;
    public int distance;
    public float progress;

    /// <summary>The ride's identifier where it came from (none for a ride never reported).</summary>
    public Guid ride;

    /// <summary>The recording.</summary>
    public required GhostFile ghost;

    /// <summary>Why a file was refused.</summary>
    public enum Problem
    {
        /// <summary>Not a share file, cut short, or with metadata or a recording the game cannot read.</summary>
        Broken,

        /// <summary>The ride is on a level this game does not ship.</summary>
        UnknownLevel,

        /// <summary>The ride drives a vehicle this game does not ship.</summary>
        UnknownVehicle,
    }

    /// <summary>A refusal: what kind, and the detail for the log.</summary>
    public sealed class RefusedException(Problem problem, string detail) : Exception(detail)
    {
        public Problem Problem { get; } = problem;

        /// <summary>The text shown to the player.</summary>
        public string PlayerMessage => Problem switch
        {
            Problem.UnknownLevel => Localization.GetText("ghostFile.unknownLevel"),
            Problem.UnknownVehicle => Localization.GetText("ghostFile.unknownVehicle"),
            _ => Localization.GetText("ghostFile.broken"),
        };
    }

    /// <summary>The share file of a stored ride.</summary>
    public static GhostShareFile From(GhostMetadata metadata, GhostFile ghost) => new()
    {
        level = metadata.level ?? "",
        vehicle = ghost.Vehicle ?? "",
        outfit = metadata.outfit,
        headgear = metadata.headgear,
        livery = metadata.livery,
        nick = metadata.nick,
        time = metadata.time,
        distance = metadata.distance,
        progress = metadata.progress,
        ride = metadata.ride,
        ghost = ghost,
    };

    /// <summary>The file image.</summary>
    public byte[] ToBytes()
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
        {
            ["level"] = level,
            ["vehicle"] = vehicle,
            ["outfit"] = outfit,
            ["headgear"] = headgear,
            ["livery"] = livery,
            ["nick"] = nick,
            ["time"] = time,
            ["distance"] = distance,
            ["progress"] = progress,
            ["ride"] = ride,
        });
        if (json.Length > MaxMetadataBytes)
        {
            throw new InvalidOperationException($"the ghost's metadata takes {json.Length} bytes, at most {MaxMetadataBytes} fit");
        }
        var image = ghost.Bytes;
        var bytes = new byte[6 + json.Length + image.Length];
        Magic.CopyTo(bytes, 0);
        bytes[3] = Version;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), (ushort)json.Length);
        json.CopyTo(bytes, 6);
        image.CopyTo(bytes, 6 + json.Length);
        return bytes;
    }

    /// <summary>
    /// Reads a share file image, holding the recording to the ghost store's rules (<see cref="GhostFile.Parse"/>) and the ride to
    /// the game's catalogue; throws <see cref="RefusedException"/> for anything else, never another exception.
    /// </summary>
    /// <param name="levelKnown">Whether a level identifier names a shipped level.</param>
    /// <param name="vehicleKnown">Whether a vehicle identifier names a shipped vehicle.</param>
    public static GhostShareFile Parse(ReadOnlySpan<byte> content, Func<string, bool> levelKnown, Func<string, bool> vehicleKnown)
    {
        if (content.Length > MaxFileSize)
        {
            throw Broken($"a ghost file is at most {MaxFileSize} bytes, this one has {content.Length}");
        }
        if (content.Length < 6 || !content[..3].SequenceEqual(Magic))
        {
            throw Broken("not a ghost file");
        }
        if (content[3] != Version)
        {
            throw Broken($"ghost file version {content[3]} is not one this game reads");
        }
        var length = BinaryPrimitives.ReadUInt16LittleEndian(content[4..]);
        if (length > MaxMetadataBytes || 6 + length > content.Length)
        {
            throw Broken($"the metadata needs {length} bytes, the file has {content.Length - 6} left");
        }
        var share = ReadMetadata(content.Slice(6, length));
        GhostFile? ghost;
        try
        {
            ghost = GhostFile.Parse(content[(6 + length)..].ToArray());
        }
        catch (InvalidDataException e)
        {
            throw Broken("the recording is damaged: " + e.Message);
        }
        if (ghost is not { Valid: true })
        {
            throw Broken("the file holds no recording");
        }
        if (ghost.Vehicle != share.vehicle)
        {
            throw Broken($"the recording drives \"{ghost.Vehicle}\", the metadata names \"{share.vehicle}\"");
        }
        if (!levelKnown(share.level))
        {
            throw new RefusedException(Problem.UnknownLevel, $"no level \"{share.level}\" in this game");
        }
        if (!vehicleKnown(share.vehicle))
        {
            throw new RefusedException(Problem.UnknownVehicle, $"no vehicle \"{share.vehicle}\" in this game");
        }
        return new GhostShareFile
        {
            level = share.level,
            vehicle = share.vehicle,
            outfit = share.outfit,
            headgear = share.headgear,
            livery = share.livery,
            nick = share.nick,
            time = share.time,
            distance = share.distance,
            progress = share.progress,
            ride = share.ride,
            ghost = ghost,
        };
    }

    /// <summary>Reads a share file from disk (see <see cref="Parse"/>); a file that cannot be read is refused as well.</summary>
    public static async Task<GhostShareFile> ReadAsync(string path, Func<string, bool> levelKnown, Func<string, bool> vehicleKnown)
    {
        var content = await Task.Run(() =>
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (stream.Length > MaxFileSize)
                {
                    throw Broken($"a ghost file is at most {MaxFileSize} bytes, this one has {stream.Length}");
                }
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw Broken($"cannot read {path}: {e.Message}");
            }
        }).ConfigureAwait(true);
        return Parse(content, levelKnown, vehicleKnown);
    }

    /// <summary>The catalogue checks of the running game: a level of the catalogue (or a test level), a registered vehicle.</summary>
    public static bool ShippedLevel(string id) => (GameManager.Initialized && GameManager.settings.FindLevel(id) is not null) || TestLevels.Find(id) is not null;

    public static bool ShippedVehicle(string id) => VehicleDescriptor.Load(id)?.vehicle is not null;

    /// <summary>
    /// Puts a read share file into the ghost store, as a rival's ride (never as the player's own best). The entry is named
    /// after the file's content, so importing the same file again replaces its entry and never one of the player's rides.
    /// </summary>
    public async Task<GhostMetadata> ImportAsync(GhostsInternal store)
    {
        var image = ToBytes();
        var id = new Guid(SHA256.HashData(image).AsSpan(0, 16));
        var metadata = new GhostMetadata
        {
            level = level,
            ride = id,
            nick = nick,
            time = time,
            distance = distance,
            progress = progress,
            outfit = outfit,
            headgear = headgear,
            livery = livery,
            personalBest = false,
        };
        await store.AddGhostAsync(metadata, GhostFile.Parse(ghost.Bytes)!).ConfigureAwait(true);
        return metadata;
    }

    /// <summary>
    /// Writes the file into <paramref name="folder"/> under a name made of the level, nickname and time (letters, digits
    /// and dashes only; a number is added rather than replace a file) and returns its path.
    /// </summary>
    public async Task<string> SaveAsync(string folder)
    {
        var image = ToBytes();
        var stem = $"{SafeName(level)}-{SafeName(nick ?? "ghost")}-{time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture).Replace('.', '_')}";
        return await Task.Run(() =>
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, stem + Extension);
            for (var n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(folder, $"{stem}-{n}{Extension}");
            }
            AtomicFile.WriteAllBytes(path, image);
            return path;
        }).ConfigureAwait(true);
    }

    /// <summary>Where "Save ghost" puts share files: a folder of the game's data.</summary>
    public static string SavedGhostsFolder => Path.Combine(Application.PersistentDataPath, "saved-ghosts");

    private static string SafeName(string text)
    {
        var name = new StringBuilder();
        foreach (var c in text)
        {
            var kept = char.IsAsciiLetterOrDigit(c) || c == '-' ? c : c == '_' || char.IsWhiteSpace(c) ? '_' : '\0';
            if (kept != '\0' && !(kept == '_' && name.Length > 0 && name[^1] == '_'))
            {
                name.Append(kept);
            }
        }
        var result = name.ToString().Trim('-', '_');
        return result.Length == 0 ? "ghost" : result.Length > 80 ? result[..80] : result;
    }

    private static RefusedException Broken(string detail) => new(Problem.Broken, detail);

    private static (string level, string vehicle, string? outfit, string? headgear, string? livery, string? nick, float time, int distance, float progress, Guid ride) ReadMetadata(ReadOnlySpan<byte> json)
    {
        if (!System.Text.Unicode.Utf8.IsValid(json))
        {
            throw Broken("the metadata is not UTF-8 text");
        }
        JsonDocument document;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            document = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw Broken("the metadata is not JSON: " + e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Broken("the metadata is not a JSON object");
            }
            var level = Identifier(root, "level", required: true)!;
            var vehicle = Identifier(root, "vehicle", required: true)!;
            var nick = Text(root, "nick");
            if (nick is not null && (nick.Length > MaxNickLength || nick.Any(char.IsControl)))
            {
                throw Broken("the nickname is not one the game gives");
            }
            var time = Number(root, "time", 0, MaxSeconds);
            var distance = Number(root, "distance", 0, 1_000_000);
            var progress = Number(root, "progress", 0, 1);
            var ride = Guid.Empty;
            if (root.TryGetProperty("ride", out var rideValue) && rideValue.ValueKind != JsonValueKind.Null &&
                !(rideValue.ValueKind == JsonValueKind.String && Guid.TryParse(rideValue.GetString(), out ride)))
            {
                throw Broken("\"ride\" is not a ride identifier");
            }
            return (level, vehicle, Identifier(root, "outfit"), Identifier(root, "headgear"), Identifier(root, "livery"), nick, (float)time, (int)distance, (float)progress, ride);
        }
    }

    private static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Broken($"\"{name}\" is not a text");
    }

    /// <summary>A catalogue name: letters, digits, '-', '_' and '.', at most 64 characters.</summary>
    private static string? Identifier(JsonElement root, string name, bool required = false)
    {
        var text = Text(root, name);
        if (text is null)
        {
            return required ? throw Broken($"the metadata names no {name}") : null;
        }
        if (text.Length is 0 or > 64 || !text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') || text.Contains("..", StringComparison.Ordinal))
        {
            throw Broken($"\"{name}\" is not a plain name");
        }
        return text;
    }

    private static double Number(JsonElement root, string name, double min, double max)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number) || number < min || number > max)
        {
            throw Broken($"\"{name}\" is not a number from {min} to {max}");
        }
        return number;
    }
}
