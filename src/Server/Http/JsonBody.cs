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

    /// <summary>The body as a JSON object; an absent body reads as {}.</summary>
    public static async Task<JsonObject> ReadObjectAsync(HttpContext ctx)
    {
        var bytes = await ReadBytesAsync(ctx, JsonLimitBytes);
        if (bytes.Length == 0)
        {
            return new JsonObject();
        }
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject
                ?? throw ApiError.BadRequest("the body must be a JSON object");
        }
        catch (JsonException)
        {
            throw ApiError.BadRequest("the body is not valid JSON");
        }
    }
}
