/*
 * Keeps preferences in memory as JSON values and touches the disk only in Load and Save. Load
 * replaces the dictionary with the file's contents, so it must run after the data folder is set
 * and before values are read or changed. The getters and setters work on the dictionary under
 * Gate; changes set _dirty, which Save checks before writing. A missing key or a value of an
 * unsuitable kind gives the caller's default instead of an exception.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarnel.Engine;

/// <summary>
/// A key-value store of ints, floats and strings in "prefs.json" in the data folder. <see cref="Save"/>
/// writes the whole store atomically; an unreadable store is set aside (never overwritten) and reported.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private static bool _dirty;

    /// <summary>Path of the file that was set aside because it could not be read, if one was.</summary>
    public static string? SetAsidePath { get; private set; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            // Removing a missing key leaves the flag as it was, so it causes no write.
            _dirty |= _values.Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var v))
            {
                if (v.TryGetValue<int>(out var i))
                {
                    return i;
                }
                // A number with a fraction is not an int, so it is read as a double and cut toward
                // zero: 2.9 gives 2 and -2.9 gives -2.
                if (v.TryGetValue<double>(out var d))
                {
                    return (int)d;
                }
            }
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d))
            {
                return (float)d;
            }
            return defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s))
            {
                return s;
            }
            return defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    /// <summary>
    /// Stored as a double because GetFloat asks for one; widening is exact, so the cast back
    /// returns the same float.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>Writes the store if anything changed since the last save.</summary>
    public static void Save()
    {
        byte[] bytes;
        lock (Gate)
        {
            if (!_dirty)
            {
                return;
            }
            var obj = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // A JsonNode can have only one parent, so adding the stored value itself would
                // make the next Save throw.
                obj[k] = v.DeepClone();
            }
            bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
            // Cleared together with the snapshot, under the lock: a change made during the write
            // below sets it again and goes out with the next Save.
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
            {
                // The snapshot was not saved, so a later Save must try again even if nothing else
                // changes.
                _dirty = true;
            }
            Debug.LogError($"PlayerPrefs: cannot save the preferences: {e.Message}");
            throw;
        }
    }

    /// <summary>Reads the store of the current data folder (called when a host starts).</summary>
    internal static void Load()
    {
        lock (Gate)
        {
            _values = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
            _dirty = false;
            SetAsidePath = null;
            AtomicFile.CleanUp(FilePath);
            if (!File.Exists(FilePath))
            {
                return;
            }
            try
            {
                var node = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                    ?? throw new JsonException("the file does not hold a JSON object");
                foreach (var (k, v) in node)
                {
                    // Nested objects, arrays and nulls are skipped, so they vanish from the file
                    // at the next write.
                    if (v is JsonValue value)
                    {
                        _values[k] = (JsonValue)value.DeepClone();
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                try
                {
                    File.Move(FilePath, aside, overwrite: false);
                    SetAsidePath = aside;
                }
                catch (IOException)
                {
                    SetAsidePath = null;
                }
                // Drops entries read before the failure; _dirty stays false, so Save writes no new
                // file until a preference changes.
                _values.Clear();
                // Logged while Gate is held, so MessageLogged handlers run inside this lock.
                Debug.LogError($"PlayerPrefs: the preference file could not be read ({e.Message}); it was set aside as {Path.GetFileName(aside)} and the defaults apply.");
            }
        }
    }

    private static void Set(string key, JsonValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }
}
