using System.Collections;
using System.Globalization;

/// <summary>Typed reads from decoded JSON maps, with the runtime's general conversions.</summary>
public static class DictionaryExtension
{
    public static object? GetValue(this IDictionary<string, object?> map, string key, object? def = null) =>
        map.TryGetValue(key, out var v) ? v : def;

    public static int GetInt(this IDictionary<string, object?> map, string key, int def = 0) =>
        map.TryGetValue(key, out var v) && v is not null ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : def;

    public static long GetLong(this IDictionary<string, object?> map, string key, long def = 0) =>
        map.TryGetValue(key, out var v) && v is not null ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : def;

    public static int[]? GetIntArray(this IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is IList list
            ? list.Cast<object?>().Select(e => Convert.ToInt32(e, CultureInfo.InvariantCulture)).ToArray()
            : null;

    public static decimal GetDecimal(this IDictionary<string, object?> map, string key, decimal def) =>
        map.TryGetValue(key, out var v) && v is not null ? Convert.ToDecimal(v, CultureInfo.InvariantCulture) : def;

    public static bool GetBoolean(this IDictionary<string, object?> map, string key, bool def = false) =>
        map.TryGetValue(key, out var v) && v is not null ? Convert.ToBoolean(v, CultureInfo.InvariantCulture) : def;

    public static string? GetString(this IDictionary<string, object?> map, string key, string? def = null) =>
        map.TryGetValue(key, out var v) && v is not null ? ToText(v) : def;

    /// <summary>The text of every element of a list (a null element gives "null"); null when the value is no list.</summary>
    public static string[]? GetStringArray(this IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is IList list
            ? list.Cast<object?>().Select(e => e is null ? "null" : ToText(e)).ToArray()
            : null;

    /// <summary>Copies every entry of <paramref name="other"/>, replacing values under existing keys.</summary>
    public static void AddRange(this IDictionary<string, object?> map, IDictionary<string, object?> other)
    {
        foreach (var (k, v) in other)
        {
            map[k] = v;
        }
    }

    /// <summary>A value's text as the runtime writes it (invariant culture; booleans as "True"/"False").</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
