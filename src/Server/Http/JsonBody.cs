using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace Quarnel.Server.Http;

/// <summary>Reads request bodies under a size cap, whether the sender gave a length or sent chunks.</summary>
internal static class JsonBody
{
    public const int JsonLimitBytes = 64 * 1024;
    public const int GhostLimitBytes = 256 * 1024;
    /// <summary>A game posts its whole backlog at once (up to its 8 MiB cache); the collector stores a part of it per post.</summary>
    public const int CollectorLimitBytes = 16 * 1024 * 1024;

    public static async Task<byte[]> ReadBytesAsync(HttpContext ctx, int limit)
    {
        if (ctx.Request.ContentLength > limit)
        {
            throw ApiError.TooLarge($"the body is larger than {limit / 1024} KiB");
        }
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
        {
            feature.MaxRequestBodySize = limit;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted);
                if (n == 0)
                {
                    break;
                }
                if (buffer.Length + n > limit)
                {
                    throw ApiError.TooLarge($"the body is larger than {limit / 1024} KiB");
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ApiError.TooLarge($"the body is larger than {limit / 1024} KiB");
        }
        return buffer.ToArray();
    }

    /// <summary>How every body is parsed: shallow, and a key given twice is an error (which of the two would count is a guess).</summary>
    public static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>The body as a JSON object; an absent body reads as {}.</summary>
    public static async Task<JsonObject> ReadObjectAsync(HttpContext ctx)
    {
        var bytes = await ReadBytesAsync(ctx, JsonLimitBytes);
        if (bytes.Length == 0)
        {
            return new JsonObject();
        }
        return Parse(bytes) as JsonObject ?? throw ApiError.BadRequest("the body must be a JSON object");
    }

    /// <summary>Parses and checks a whole document: invalid UTF-8, duplicate keys and texts that are not Unicode (lone
    /// surrogates) are refused with 400 here, so no handler ever meets them.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: Options);
            Check(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw ApiError.BadRequest("the body is not valid JSON text");
        }
    }

    /// <summary>Walks a parsed tree, reading every key and text, so malformed ones fail here and not later.</summary>
    public static void Check(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    RequireUnicode(key);
                    Check(value);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    Check(item);
                }
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                RequireUnicode(v.GetValue<string>());
                break;
        }
    }

    private static void RequireUnicode(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                throw new FormatException("a text holds a lone surrogate");
            }
        }
    }
}
