using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarnel.Engine;

/// <summary>
/// Finds assets by path ("Vehicles/jeep", "GameSettings"): first code registrations, then files under the
/// content folder ("content/Vehicles/jeep.json" is read as JSON into the asked type; strings and bytes load raw).
/// </summary>
public static class Resources
{
    /// <summary>
    /// Func&lt;T&gt; converts to Func&lt;object&gt; only when T is a reference type, hence the
    /// class constraint on the generic Register.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The type is part of the key because one file can be loaded in several forms, such as
    /// "GameSettings" as raw text and as a parsed object.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, Type), object> Cache = new();
    private static string? _contentRoot;

    /// <summary>JSON options for content files: camel-case names, fields included, comments and trailing commas allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
        WriteIndented = true,
    };

    /// <summary>The content folder: QUARNEL_CONTENT, then the source tree's "content" above the executable or the working folder, then "content" beside the executable.</summary>
    public static string ContentRoot
    {
        // The search runs on the first read only; a later change to the environment variable or
        // working folder has no effect on the stored path.
        get => _contentRoot ??= FindContentRoot();
        set
        {
            _contentRoot = value;
            // Cache keys do not include the root, so entries read from the old folder would
            // otherwise still be returned.
            Cache.Clear();
        }
    }

    /// <summary>
    /// The factory returns this one instance on each call, so all loads share it, even after
    /// ClearCache.
    /// </summary>
    public static void Register(string path, object asset) => Factories[Normalize(path)] = () => asset;

    /// <summary>Registers an asset made on first load (and cached).</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class => Factories[Normalize(path)] = factory;

    /// <summary>
    /// The result tells only whether a registration was removed; cached entries may have been
    /// dropped even when it is false.
    /// </summary>
    public static bool Unregister(string path)
    {
        var key = Normalize(path);
        // One path can have an entry for each type it was loaded as, so all entries with this key
        // are collected.
        foreach (var k in Cache.Keys.Where(k => k.Item1 == key).ToArray())
        {
            Cache.TryRemove(k, out _);
        }
        return Factories.TryRemove(key, out _);
    }

    public static string ContentPath(string relative) => Path.Combine(ContentRoot, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Loads an asset, or null when nothing has that path or it cannot be read as <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (Cache.TryGetValue((key, typeof(T)), out var cached))
        {
            return (T)cached;
        }
        var loaded = LoadUncached<T>(key);
        if (loaded is not null)
        {
            Remember(key, loaded);
        }
        return loaded;
    }

    /// <summary>Caches a first-loaded asset and enables it.</summary>
    private static void Remember<T>(string key, T loaded) where T : class
    {
        Cache[(key, typeof(T))] = loaded;
        if (loaded is IEnableableAsset enableable)
        {
            enableable.OnEnable();
        }
    }

    /// <summary>
    /// Enables every loaded asset again, as the engine does when a scene load replaces the scenes: value assets
    /// start over from their configured initial values. An asset cached under several types is enabled once.
    /// </summary>
    public static void EnableLoadedAssets()
    {
        foreach (var asset in Cache.Values.OfType<IEnableableAsset>().Distinct(ReferenceEqualityComparer.Instance).Cast<IEnableableAsset>().ToArray())
        {
            asset.OnEnable();
        }
    }

    /// <summary>Loads on the thread pool; the task completes on the main thread when awaited there.</summary>
    public static async Task<T?> LoadAsync<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (Cache.TryGetValue((key, typeof(T)), out var cached))
        {
            return (T)cached;
        }
        if (Factories.ContainsKey(key))
        {
            return Load<T>(key);
        }
        var loaded = await Task.Run(() => LoadUncached<T>(key)).ConfigureAwait(true);
        if (loaded is not null)
        {
            if (Cache.TryGetValue((key, typeof(T)), out var raced))
            {
                return (T)raced;
            }
            Remember(key, loaded);
        }
        return loaded;
    }

    /// <summary>Everything registered or stored under a folder, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        // The closing slash keeps "Vehicles" from matching "VehiclesOld/jeep".
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var paths = new SortedSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Factories.Keys)
        {
            // Takes direct children only: for "Vehicles", "Vehicles/jeep" is kept and
            // "Vehicles/parts/wheel" is not.
            if (key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && !key[prefix.Length..].Contains('/'))
            {
                paths.Add(key);
            }
        }
        // Only .json files are listed. A path that is both registered and on disk appears once in
        // the set, and Load then prefers the registration.
        var dir = ContentPath(prefix);
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
            {
                paths.Add(prefix + Path.GetFileNameWithoutExtension(file));
            }
        }
        var result = new List<T>();
        foreach (var p in paths)
        {
            var asset = Load<T>(p);
            if (asset is not null)
            {
                result.Add(asset);
            }
        }
        return result.ToArray();
    }

    /// <summary>Forgets cached file assets (registrations stay).</summary>
    public static void ClearCache() => Cache.Clear();

    private static T? LoadUncached<T>(string key) where T : class
    {
        if (Factories.TryGetValue(key, out var factory))
        {
            // A registration hides any file of that path: if its object is not a T the result is
            // null, with no fall back to disk. This call is outside the try, so an exception from
            // the factory reaches the caller.
            return factory() as T;
        }
        try
        {
            if (typeof(T) == typeof(byte[]))
            {
                // The empty extension comes first, so a path that already names its extension,
                // such as "maps/a.bin", matches as it stands.
                var raw = FirstExisting(key, "", ".bytes", ".bin");
                return raw is null ? null : File.ReadAllBytes(raw) as T;
            }
            if (typeof(T) == typeof(string))
            {
                var text = FirstExisting(key, "", ".txt", ".json");
                return text is null ? null : File.ReadAllText(text) as T;
            }
            var json = FirstExisting(key, ".json");
            if (json is null)
            {
                return null;
            }
            using var stream = File.OpenRead(json);
            return JsonSerializer.Deserialize<T>(stream, JsonOptions);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"Resources: cannot load \"{key}\" as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    private static string? FirstExisting(string key, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var path = ContentPath(key + ext);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>
    /// Turns "\Vehicles\jeep/" into "Vehicles/jeep". Outer slashes are trimmed before the rooted
    /// check, so a leading slash is accepted, while ".." throws wherever it occurs, even inside a
    /// name.
    /// </summary>
    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(p))
        {
            throw new ArgumentException($"Resource paths are relative and stay inside the content folder: \"{path}\".", nameof(path));
        }
        return p;
    }

    private static string FindContentRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable("QUARNEL_CONTENT");
        // A variable that names a missing folder is passed over without a message, and the search
        // goes on.
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // The solution file must sit beside the folder, so an unrelated "content" folder
                // on the way up is not taken.
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Quarnel.slnx")))
                {
                    return candidate;
                }
            }
        }
        // This folder may not exist; file lookups then simply find nothing.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
