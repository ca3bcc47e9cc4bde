/*
 * Converts between JSON bytes and plain .NET values in both directions. For reading, ReadValue
 * builds maps and lists recursively, passing the reader by reference so that nested calls advance
 * one shared position. For writing, SerializeToUtf8 calls the recursive Write, which picks the
 * output form from each value's runtime type. The string versions only wrap the byte versions in
 * UTF-8. MaxDepth limits both directions, but malformed or too deep input gives null, whereas a
 * value too deep to write throws.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The game server's JSON value model: objects are maps string → value, arrays lists, numbers without a
/// decimal point or exponent 64-bit integers, other numbers doubles, plus strings, booleans and null.
/// </summary>
public static class Json
{
    /// <summary>Deepest nesting accepted in a reply; deeper documents are refused, not followed.</summary>
    public const int MaxDepth = 64;

    /// <summary>Decodes JSON text into the value model; null when the text is not valid JSON.</summary>
    public static object? Deserialize(string text) => Deserialize(Encoding.UTF8.GetBytes(text), out _);

    /// <summary>Decodes UTF-8 JSON into the value model; reports whether the bytes were valid JSON.</summary>
    public static object? Deserialize(ReadOnlySpan<byte> utf8, out bool valid)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read())
            {
                valid = false;
                return null;
            }
            var value = ReadValue(ref reader);
            // Nothing may follow the first value, so "{} {}" is refused. The valid flag also tells
            // the JSON literal null, which is valid and yields null, from broken text.
            valid = !reader.Read();
            return valid ? value : null;
        }
        catch (JsonException)
        {
            valid = false;
            return null;
        }
    }

    /// <summary>A JSON object as a map, or null when the text is not JSON or not an object.</summary>
    public static Dictionary<string, object?>? DeserializeObject(ReadOnlySpan<byte> utf8) => Deserialize(utf8, out _) as Dictionary<string, object?>;

    public static string Serialize(object? value) => Encoding.UTF8.GetString(SerializeToUtf8(value));

    /// <summary>Writes a value as JSON (UTF-8, no byte-order mark).</summary>
    public static byte[] SerializeToUtf8(object? value)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer; reading the stream before
        // that would lose output. The relaxed encoder leaves non-ASCII letters readable instead of
        // escaping them.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false }))
        {
            Write(writer, value, 0);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on that value's last token,
    /// so the caller's next Read reaches whatever follows.
    /// </summary>
    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    // A repeated key replaces the earlier value, so the last one wins.
                    map[key] = ReadValue(ref reader);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }
                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
                // The spelling decides the type, not the amount: 1 becomes a long, while 1.0 and
                // 1e3 become doubles.
                var isInteger = Array.IndexOf(raw, (byte)'.') < 0 && Array.IndexOf(raw, (byte)'e') < 0 && Array.IndexOf(raw, (byte)'E') < 0;
                // An integer outside the 64-bit range, such as 9223372036854775808, falls through
                // to a double and may lose digits.
                if (isInteger && reader.TryGetInt64(out var l))
                {
                    return l;
                }
                return reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            default:
                return null;
        }
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // The outermost value has depth 0, so depth 64 is still written and 65 throws. This also
        // ends a map or list that contains itself, which would otherwise recurse until the stack
        // overflowed.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException("Value nests too deeply to write as JSON.");
        }
        // Case order matters: strings and dictionaries are enumerable too, so they must be matched
        // before the IEnumerable case or they would come out as arrays.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because values above long.MaxValue would overflow
            // in Convert.ToInt64.
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            case float f:
                // JSON has no form for NaN or infinity, so these are written as null.
                if (float.IsFinite(f))
                {
                    // Writing the float's own shortest text gives 0.1 for 0.1f, where widening to
                    // double first would give 0.10000000149011612.
                    w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                }
                else
                {
                    w.WriteNullValue();
                }
                break;
            case double d:
                if (double.IsFinite(d))
                {
                    // A whole double loses its decimal point: 2.0 is written as 2 and reads back
                    // as a long.
                    w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                }
                else
                {
                    w.WriteNullValue();
                }
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case Guid g:
                w.WriteStringValue(g.ToString("D"));
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict)
                {
                    // Keys that are not strings are turned into text, so the integer key 5 becomes
                    // "5".
                    w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, e.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq)
                {
                    Write(w, item, depth + 1);
                }
                w.WriteEndArray();
                break;
            default:
                // Types without a case of their own are written as a string of their invariant
                // text; an enum value, for example, gives its name.
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
