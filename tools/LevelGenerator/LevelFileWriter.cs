/*
 * Builds the JSON text of a level by serialising it once, trimming the node tree and joining its
 * top-level fields by hand.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.LevelGenerator;

/// <summary>Writes a level compactly: one top-level field per line, arrays without spaces, props without their defaults.</summary>
public static class LevelFileWriter
{
    private static readonly JsonSerializerOptions Dense = new(Resources.JsonOptions) { WriteIndented = false };

    public static string Compact(LevelData level)
    {
        var node = JsonNode.Parse(JsonSerializer.Serialize(level, Dense))!.AsObject();
        foreach (var prop in node["props"]!.AsArray().OfType<JsonObject>())
        {
            // An absent field reads as null, which is not equal to false, so just an explicit
            // false is removed and true stays.
            if (prop["physical"]?.GetValue<bool>() == false)
            {
                prop.Remove("physical");
            }
        }
        var lines = node.Select(kv => JsonSerializer.Serialize(kv.Key) + ":" + kv.Value!.ToJsonString(Dense));
        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }
}
