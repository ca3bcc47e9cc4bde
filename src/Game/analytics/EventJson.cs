/*
 * Turns analytics events into UTF-8 JSON and back. Both Serialize overloads send an event through
 * Write and then WriteValue, which picks the JSON form from the value's runtime type; Join builds
 * an array from objects that were serialized one at a time. Deserialize goes the other way through
 * Read, while ReadIds takes only UUIDs from a reply. Both readers answer malformed JSON with null
 * instead of letting JsonException out. The class holds no state, so its calls need no order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quarnel.AnalyticsService;

/// <summary>
/// The wire and cache form of events: a JSON array of flat objects, keys in the order of each event's map,
/// UUIDs as text. Reading turns "EventId" back into a UUID and keeps every other value as text, number,
/// boolean or null.
/// </summary>
public static class EventJson
{
    public static byte[] Serialize(IReadOnlyList<Analytics.Event> events)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes it to the stream when disposed, so this inner
        // block must end before ToArray; otherwise the tail of the JSON would be missing.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var e in events)
            {
                Write(writer, e);
            }
            writer.WriteEndArray();
        }
        return buffer.ToArray();
    }

    /// <summary>One event as its JSON object.</summary>
    public static byte[] Serialize(Analytics.Event e)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer, e);
        }
        return buffer.ToArray();
    }

    /// <summary>Joins already serialized event objects into one JSON array.</summary>
    public static byte[] Join(IEnumerable<byte[]> objects)
    {
        // The objects are copied byte for byte and not parsed, so each must already be one
        // complete JSON value. {"a":1} and {"b":2} give [{"a":1},{"b":2}]; no objects give [].
        using var buffer = new MemoryStream();
        buffer.WriteByte((byte)'[');
        var first = true;
        foreach (var o in objects)
        {
            if (!first)
            {
                buffer.WriteByte((byte)',');
            }
            first = false;
            buffer.Write(o);
        }
        buffer.WriteByte((byte)']');
        return buffer.ToArray();
    }

    /// <summary>The events of a cache file's text; none when it is not a JSON array of objects.</summary>
    public static List<Analytics.Event>? Deserialize(ReadOnlySpan<byte> json)
    {
        try
        {
            // The array and an event object use two of the 16 levels. Deeper nesting raises
            // JsonException, as does empty input, and so ends in null.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var events = new List<Analytics.Event>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    // One bad item rejects the whole text; the events already read are not
                    // returned.
                    return null;
                }
                var map = new Dictionary<string, object?>();
                foreach (var p in item.EnumerateObject())
                {
                    // The indexer lets the last of several equal names win. An EventId that does
                    // not parse as a UUID stays plain text.
                    map[p.Name] = p.Name == Analytics.Event.ParameterEventId && p.Value.ValueKind == JsonValueKind.String && Guid.TryParse(p.Value.GetString(), out var id)
                        ? id
                        : Read(p.Value);
                }
                // An event must have a text name; a missing, null or numeric one rejects the whole
                // array.
                if (map.GetValueOrDefault(Analytics.Event.ParameterEventName) is not string)
                {
                    return null;
                }
                events.Add(new Analytics.Event(map));
            }
            return events;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The ids of a collector reply (a JSON array of UUID texts); none when it is not one.</summary>
    public static HashSet<Guid>? ReadIds(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var ids = new HashSet<Guid>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                // Unlike Deserialize, this skips items that are not UUID text and keeps the rest.
                // An empty set therefore means an array without usable ids, and null means no
                // array at all.
                if (item.ValueKind == JsonValueKind.String && Guid.TryParse(item.GetString(), out var id))
                {
                    ids.Add(id);
                }
            }
            return ids;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Write(Utf8JsonWriter writer, Analytics.Event e)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in e.parameters)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case Guid g:
                writer.WriteStringValue(g.ToString("D"));
                break;
            // A boxed enum does not match these integer patterns, so it falls through to the Enum
            // case and is written by name.
            case int or long or short or byte or sbyte or ushort:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case uint u:
                writer.WriteNumberValue(u);
                break;
            // Kept apart from the signed types because Convert.ToInt64 throws for values above
            // long.MaxValue.
            case ulong ul:
                writer.WriteNumberValue(ul);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            // Reached only by NaN and the infinities, since finite values matched above. JSON has
            // no number for them and WriteNumberValue would throw.
            case float or double:
                writer.WriteNullValue();
                break;
            case Enum en:
                writer.WriteStringValue(en.ToString());
                break;
            case DateTime dt:
                // Noon local time at UTC+2 is written with 10:00:00.0000000Z. A DateTime of
                // unspecified kind is taken as local time.
                writer.WriteStringValue(dt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Types are not fully restored: dates and enum names come back as plain text, and a nested
    /// array or object as its raw JSON text.
    /// </summary>
    private static object? Read(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => v.TryGetInt64(out var l) ? l : v.GetDouble(),
        JsonValueKind.Null => null,
        _ => v.GetRawText(),
    };

    internal static string Describe(byte[] json) => Encoding.UTF8.GetString(json);
}
