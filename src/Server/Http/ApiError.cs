using System.Text.Json.Nodes;

namespace Quarnel.Server.Http;

/// <summary>A refused request: an HTTP status and a short text, answered as {"error": {"title", "messages"}}.</summary>
internal sealed class ApiError(int status, string title, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Title { get; } = title;

    public static ApiError BadRequest(string message) => new(400, "Bad request", message);
    public static ApiError Unauthorized(string message) => new(401, "Unknown player", message);
    public static ApiError Forbidden(string message) => new(403, "Not allowed", message);
    public static ApiError NotFound(string message) => new(404, "Not found", message);
    public static ApiError Conflict(string message) => new(409, "Conflict", message);
    public static ApiError TooLarge(string message) => new(413, "Too large", message);
    public static ApiError Unprocessable(string message) => new(422, "Not accepted", message);
    public static ApiError TooMany(string message, int retryAfterSeconds) => new(429, "Slow down", message) { RetryAfterSeconds = retryAfterSeconds };

    /// <summary>Seconds a client should wait before trying again (sent as Retry-After), or 0.</summary>
    public int RetryAfterSeconds { get; init; }

    /// <summary>The error body games show (the same shape as a duel's "error").</summary>
    public static JsonObject Body(string title, string message) => new()
    {
        ["error"] = new JsonObject { ["title"] = title, ["messages"] = new JsonArray(message) },
    };
}
