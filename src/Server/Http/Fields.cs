/*
 * Handlers read single fields of a parsed JSON object here, and two families of readers do it
 * differently. AsLong, AsDouble and AsBool take a bare node and answer null or false when it does
 * not fit. The readers that take an object and a key check type and range and throw an ApiError
 * with status 400. Those start from Has, which decides whether a field counts as given, and
 * Identifier, StyleName and Uuid build on Text. Nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Http;

/// <summary>Typed, range-checked reads of request fields; a wrong field refuses the request with 400.</summary>
internal static class Fields
{
    public const int MaxIdLength = 64;

    /// <summary>A number node as a whole number, whatever CLR type it was built from; null when it is not one.</summary>
    public static long? AsLong(JsonNode? node)
    {
        // The kind is tested before TryGetValue, so a text such as "5" gives null and is not
        // converted.
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return null;
        }
        // A node built in code from an int may not answer as a long, so each type is tried in
        // turn.
        if (v.TryGetValue<long>(out var l))
        {
            return l;
        }
        if (v.TryGetValue<int>(out var i))
        {
            return i;
        }
        // A number written as 3.0 gets this far. The cast drops a fraction, so 2.9 gives 2; use
        // Long where a fraction must be refused.
        return v.TryGetValue<double>(out var d) ? (long)d : null;
    }

    public static double? AsDouble(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return null;
        }
        if (v.TryGetValue<double>(out var d))
        {
            return d;
        }
        if (v.TryGetValue<float>(out var f))
        {
            return f;
        }
        // Covers nodes built from an integer type that answer neither as double nor as float.
        return AsLong(node);
    }

    /// <summary>
    /// Anything but a JSON true reads as false, including 1, "true" and null.
    /// </summary>
    public static bool AsBool(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>
    /// An explicit null counts as missing, so {"a": null} takes the same path as {} in each reader
    /// that starts here.
    /// </summary>
    public static bool Has(JsonObject o, string key) => o.TryGetPropertyValue(key, out var v) && v is not null;

    /// <summary>
    /// The fallback is returned as it is, without the range check; without one, a missing field is
    /// refused.
    /// </summary>
    public static long Long(JsonObject o, string key, long min, long max, long? fallback = null)
    {
        if (!Has(o, key))
        {
            return fallback ?? throw ApiError.BadRequest($"\"{key}\" is missing");
        }
        if (o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            // The exact integer read comes first because a double cannot hold every whole number
            // above 2^53. The assignment inside the condition copies the int into l, so one range
            // check serves both types.
            if ((v.TryGetValue<long>(out var l) || (v.TryGetValue<int>(out var i) && (l = i) == i)) && l >= min && l <= max)
            {
                return l;
            }
            // Lets 5.0 through as 5, while 5.5 differs from its floor and is refused.
            if (v.TryGetValue<double>(out var d) && Math.Floor(d) == d && d >= min && d <= max)
            {
                return (long)d;
            }
        }
        throw ApiError.BadRequest($"\"{key}\" must be a whole number from {min} to {max}");
    }

    /// <summary>
    /// The cast loses nothing, because the bounds and the fallback are ints themselves.
    /// </summary>
    public static int Int(JsonObject o, string key, int min, int max, int? fallback = null) =>
        (int)Long(o, key, min, max, fallback);

    public static double Double(JsonObject o, string key, double min, double max, double? fallback = null)
    {
        if (!Has(o, key))
        {
            return fallback ?? throw ApiError.BadRequest($"\"{key}\" is missing");
        }
        // An overflowing number such as 1e999 can read as infinity, which IsFinite refuses
        // whatever range the caller gives.
        if (o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && AsDouble(v) is { } d &&
            double.IsFinite(d) && d >= min && d <= max)
        {
            return d;
        }
        throw ApiError.BadRequest($"\"{key}\" must be a number from {min} to {max}");
    }

    public static double? OptionalDouble(JsonObject o, string key, double min, double max) =>
        Has(o, key) ? Double(o, key, min, max) : null;

    public static bool Bool(JsonObject o, string key, bool? fallback = null)
    {
        if (!Has(o, key))
        {
            return fallback ?? throw ApiError.BadRequest($"\"{key}\" is missing");
        }
        return o[key]!.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiError.BadRequest($"\"{key}\" must be true or false"),
        };
    }

    /// <summary>A text without control characters, of at most <paramref name="maxLength"/> characters.</summary>
    public static string? Text(JsonObject o, string key, int maxLength, bool required = false)
    {
        if (!Has(o, key))
        {
            return required ? throw ApiError.BadRequest($"\"{key}\" is missing") : null;
        }
        // The kind must be checked before GetValue<string>, which throws its own exception on a
        // number or a boolean.
        if (o[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
        {
            throw ApiError.BadRequest($"\"{key}\" must be a text");
        }
        var s = v.GetValue<string>();
        // Length counts UTF-16 units, so an emoji outside the basic plane takes two. An empty text
        // passes, even when the field is required.
        if (s.Length > maxLength || s.Any(char.IsControl))
        {
            throw ApiError.BadRequest($"\"{key}\" must be at most {maxLength} characters without control characters");
        }
        return s;
    }

    /// <summary>A catalogue identifier (level, vehicle, style): letters, digits, '.', '_' and '-'.</summary>
    public static string? Identifier(JsonObject o, string key, bool required = false)
    {
        var s = Text(o, key, MaxIdLength, required);
        // An empty text gets through Text but fails here, because IsIdentifier needs at least one
        // character.
        if (s is not null && !IsIdentifier(s))
        {
            throw ApiError.BadRequest($"\"{key}\" must be an identifier (letters, digits, '.', '_', '-')");
        }
        return s;
    }

    /// <summary>A style name (outfit, headgear, livery): an identifier, or "" for none (the game's default), read as null.</summary>
    public static string? StyleName(JsonObject o, string key)
    {
        var s = Text(o, key, MaxIdLength);
        return string.IsNullOrEmpty(s) ? null : IsIdentifier(s) ? s : throw ApiError.BadRequest($"\"{key}\" must be a style name or \"\"");
    }

    public static bool IsIdentifier(string s) =>
        s.Length is > 0 and <= MaxIdLength && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    public static Guid Uuid(JsonObject o, string key, bool required = true)
    {
        // 36 is the length of the "D" form: 32 hex digits and four hyphens.
        var s = Text(o, key, 36, required);
        if (s is null)
        {
            return Guid.Empty;
        }
        // Guid.Empty is refused as input, so a caller that gets it back knows that an optional
        // field was absent.
        return Guid.TryParseExact(s, "D", out var g) && g != Guid.Empty ? g : throw ApiError.BadRequest($"\"{key}\" must be a UUID");
    }

    public static int[] IntArray(JsonObject o, string key, int maxCount, int min, int max)
    {
        if (!Has(o, key))
        {
            return [];
        }
        // The count is checked before the array is allocated, so the caller's limit also bounds
        // the memory used.
        if (o[key] is not JsonArray a || a.Count > maxCount)
        {
            throw ApiError.BadRequest($"\"{key}\" must be a list of at most {maxCount} numbers");
        }
        var result = new int[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            // A null entry is not a JsonValue and is refused. Going through double accepts 3.0 and
            // is exact for the whole int range.
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<double>(out var d) ||
                Math.Floor(d) != d || d < min || d > max)
            {
                throw ApiError.BadRequest($"\"{key}\" must hold whole numbers from {min} to {max}");
            }
            result[i] = (int)d;
        }
        return result;
    }

    public static JsonObject? Object(JsonObject o, string key)
    {
        if (!Has(o, key))
        {
            return null;
        }
        return o[key] as JsonObject ?? throw ApiError.BadRequest($"\"{key}\" must be an object");
    }
}
