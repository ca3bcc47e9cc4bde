using System.Text.Json;
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>The analytics collector: a JSON array of events in, the array of the ids it holds out.</summary>
internal static class CollectorApi
{
    private const int MaxEventBytes = 16 * 1024;

    /// <summary>At most this many events, and <see cref="MaxStoredBytesPerPost"/> of them, are stored from one post.</summary>
    private const int MaxEventsPerPost = 5000;
    private const int MaxStoredBytesPerPost = 1024 * 1024;

    public static IEndpointRouteBuilder MapCollector(this IEndpointRouteBuilder app)
    {
        app.MapPost("/event", CollectAsync);
        return app;
    }

    private static async Task<IResult> CollectAsync(HttpContext ctx, ServerContext server)
    {
        var game = Header(ctx, "QV-Game", required: true);
        var version = Header(ctx, "QV-Version", required: false);
        var stamp = Header(ctx, "QV-Timestamp", required: false);
        if (stamp.Length > 0 && !long.TryParse(stamp, out _))
        {
            throw ApiError.BadRequest("QV-Timestamp must be Unix milliseconds");
        }
        // Games post their whole backlog at once, so the collector takes more than a game request.
        var bytes = await JsonBody.ReadBytesAsync(ctx, JsonBody.CollectorLimitBytes);
        JsonArray batch;
        try
        {
            // Parsed without the whole-document check: one malformed event must not cost the rest of the batch.
            batch = JsonNode.Parse(bytes, documentOptions: JsonBody.Options) as JsonArray
                ?? throw ApiError.BadRequest("the body must be a JSON array of events");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw ApiError.BadRequest("the body is not valid JSON");
        }
        // A larger batch is not refused: the collector stores what fits, in order, and answers those ids, so the
        // sender keeps the rest and a backlog drains over several posts.
        var events = new List<StoredEvent>();
        var storedBytes = 0L;
        foreach (var node in batch)
        {
            try
            {
                JsonBody.Check(node);
            }
            catch (Exception bad) when (bad is JsonException or InvalidOperationException or ArgumentException or FormatException)
            {
                // A bad event is skipped; the ids answered are those stored, so the game keeps only this one to send again.
                continue;
            }
            // An event without a usable id or name cannot be stored once; it is left out of the answer.
            if (node is not JsonObject e || e["EventId"] is not JsonValue idValue || idValue.GetValueKind() != JsonValueKind.String ||
                !Guid.TryParse(idValue.GetValue<string>(), out var id) || id == Guid.Empty ||
                e["EventName"] is not JsonValue nameValue || nameValue.GetValueKind() != JsonValueKind.String)
            {
                continue;
            }
            var name = nameValue.GetValue<string>();
            var body = e.ToJsonString();
            if (name.Length is 0 or > 64 || name.Any(char.IsControl) || body.Length > MaxEventBytes)
            {
                continue;
            }
            if (events.Count == MaxEventsPerPost || storedBytes + body.Length > MaxStoredBytesPerPost)
            {
                break;
            }
            storedBytes += body.Length;
            events.Add(new StoredEvent(id, name, body, LoggedAt(e, server.Now), PlayerOf(e)));
        }
        var stored = events.Count == 0 ? [] : await server.Store.StoreEventsAsync(events, game, version, server.Now);
        Admin.ServerMetrics.EventsStored.Inc(stored.Count);
        var reply = new JsonArray(stored.Select(g => (JsonNode)g.ToString("D")).ToArray());
        return Results.Text(reply.ToJsonString(), "application/json", System.Text.Encoding.UTF8);
    }

    /// <summary>
    /// When the event says it was logged (its "DateTime", Unix milliseconds), kept within the last year and never
    /// after the server's clock: a device's clock may be wrong, the reports must not be.
    /// </summary>
    private static long LoggedAt(JsonObject e, long now)
    {
        if (e["DateTime"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var ms))
        {
            var at = ms / 1000;
            return at > now || at < now - 366L * 86400 ? now : at;
        }
        return now;
    }

    private static string PlayerOf(JsonObject e) =>
        e["PlayerId"] is JsonValue v && v.GetValueKind() == JsonValueKind.String && Guid.TryParse(v.GetValue<string>(), out var g) && g != Guid.Empty
            ? g.ToString("D")
            : "";

    private static string Header(HttpContext ctx, string name, bool required)
    {
        // A missing header reads as an empty string, which only a required header refuses.
        var value = ctx.Request.Headers.TryGetValue(name, out var v) ? v.ToString() : "";
        if (required && value.Length == 0)
        {
            throw ApiError.BadRequest($"the {name} header is missing");
        }
        // Anything over 64 characters, or holding a control character, is refused.
        return value.Length <= 64 && !value.Any(char.IsControl) ? value : throw ApiError.BadRequest($"the {name} header is too long");
    }
}
