using System.Formats.Nrbf;
using System.Text.Json;
using Quarnel.Engine;

namespace Core;

/// <summary>
/// Data files of the game: paths in the persistent data folder, whole-file reads and writes off the main
/// thread (every write replaces the old file atomically), and cached records in a versioned JSON envelope.
/// The older save "data" is a serialized object graph and is decoded with a safe reader that never
/// instantiates types named by the file.
/// </summary>
public static class Files
{
    /// <summary>Names the envelope of serialized records, so another file is never taken for one.</summary>
    public const string RecordFormat = "quarnel-record";

    public static string DataPath => Application.PersistentDataPath;

    public static string GetDataFilePath(string filename) => Path.Combine(DataPath, filename);

    /// <summary>Reads the whole file on a worker thread; fails when it is missing or unreadable.</summary>
    public static async Task<MemoryStream> ReadToMemoryStreamAsync(string path)
    {
        var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        return new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
    }

    /// <summary>Replaces the file at <paramref name="path"/> with the stream's whole content (temporary file, flush, rename).</summary>
    public static Task WriteFromMemoryStreamAsync(string path, MemoryStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return WriteBytesAsync(path, stream.ToArray());
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> on a worker thread.</summary>
    public static Task WriteBytesAsync(string path, byte[] bytes) => Task.Run(() => AtomicFile.WriteAllBytes(path, bytes));

    public static Task<T> RunAsync<T>(Func<T> function) => Task.Run(function);

    /// <summary>A cached record, or null when the file is missing, unreadable or of another type or layout.</summary>
    public static async Task<T?> ReadSerializedFileAsync<T>(string path) where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = await ReadToMemoryStreamAsync(path).ConfigureAwait(true);
            return Deserialize<T>(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        }
        catch (Exception e)
        {
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to deserialize {0} from {1}: {2}", typeof(T).Name, path, e.Message));
            return null;
        }
    }

    public static Task<T?> ReadDataFileAsync<T>(string name) where T : class => ReadSerializedFileAsync<T>(GetDataFilePath(name));

    /// <summary>Encodes <paramref name="data"/> in the record envelope and replaces the file with it.</summary>
    public static Task WriteSerializedFileAsync(string path, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteBytesAsync(path, Serialize(data));
    }

    public static Task WriteDataFileAsync(string name, object data) => WriteSerializedFileAsync(GetDataFilePath(name), data);

    public static void DeleteDataFile(string name)
    {
        var path = GetDataFilePath(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>The envelope's bytes: record type, layout fingerprint and the record's fields.</summary>
    public static byte[] Serialize(object data)
    {
        var type = data.GetType();
        var envelope = new Dictionary<string, object>
        {
            ["format"] = RecordFormat,
            ["record"] = type.FullName ?? type.Name,
            ["layout"] = RecordLayout.Fingerprint(type),
            ["data"] = data,
        };
        return JsonSerializer.SerializeToUtf8Bytes(envelope, RecordLayout.Options);
    }

    /// <summary>Decodes an envelope, or the older save's object graph; throws when the bytes are neither or do not hold a <typeparamref name="T"/>.</summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> bytes) where T : class
    {
        if (NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            return LegacyGraphReader.Read<T>(bytes.ToArray());
        }
        using var document = JsonDocument.Parse(bytes.ToArray());
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.GetString() != RecordFormat)
        {
            throw new InvalidDataException("the file is not a serialized record");
        }
        var record = root.GetProperty("record").GetString();
        if (record != (typeof(T).FullName ?? typeof(T).Name))
        {
            throw new InvalidDataException($"the file holds a {record}");
        }
        if (root.GetProperty("layout").GetString() != RecordLayout.Fingerprint(typeof(T)))
        {
            throw new InvalidDataException($"the file holds an older layout of {typeof(T).Name}");
        }
        return root.GetProperty("data").Deserialize<T>(RecordLayout.Options);
    }
}
