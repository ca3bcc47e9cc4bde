/*
 * Turns the headers of a request into a checked identity, or refuses it with 400. From requires
 * profile and device, while version and platform may be absent. ProfileKey serves the rate
 * limiter, so it gives null where From would throw, and it rewrites the UUID in one form so that
 * upper and lower case spellings share a bucket.
 */
namespace Quarnel.Server.Http;

/// <summary>The identity headers of a game request. The profile and device UUIDs together are the player's only credential.</summary>
internal readonly record struct Identity(Guid Profile, Guid Device, string Version, string Platform)
{
    public const string ProfileHeader = "QV-Profile-UUID";
    public const string DeviceHeader = "QV-Device-UUID";
    public const string SessionHeader = "QV-Session-UUID";
    public const string VersionHeader = "QV-Version";
    public const string PlatformHeader = "QV-Platform";

    public static Identity From(HttpRequest request)
    {
        var profile = ParseUuid(request, ProfileHeader);
        var device = ParseUuid(request, DeviceHeader);
        // The session header is optional and its value is not kept: absent or empty passes, and
        // only a malformed first value is refused.
        if (request.Headers.TryGetValue(SessionHeader, out var session) && session.Count > 0 && session[0] is { Length: > 0 } s &&
            !Guid.TryParseExact(s, "D", out _))
        {
            throw ApiError.BadRequest($"{SessionHeader} must be a UUID");
        }
        return new Identity(profile, device, ShortHeader(request, VersionHeader), ShortHeader(request, PlatformHeader));
    }

    /// <summary>The profile header when it holds a UUID (for rate limiting before anything is read).</summary>
    public static string? ProfileKey(HttpRequest request) =>
        request.Headers.TryGetValue(ProfileHeader, out var v) && Guid.TryParseExact(v.ToString(), "D", out var g) ? g.ToString("N") : null;

    private static Guid ParseUuid(HttpRequest request, string header)
    {
        // Exactly one value is accepted, so a header sent twice is refused and no choice between
        // the two is needed.
        if (!request.Headers.TryGetValue(header, out var values) || values.Count != 1 || string.IsNullOrEmpty(values[0]))
        {
            throw ApiError.BadRequest($"the {header} header is missing");
        }
        if (!Guid.TryParseExact(values[0], "D", out var g) || g == Guid.Empty)
        {
            throw ApiError.BadRequest($"the {header} header must be a UUID");
        }
        return g;
    }

    private static string ShortHeader(HttpRequest request, string header)
    {
        // An absent header gives "", and repeated values are joined with commas before the length
        // is checked.
        var v = request.Headers.TryGetValue(header, out var values) ? values.ToString() : "";
        return v.Length <= 32 && !v.Any(char.IsControl) ? v : throw ApiError.BadRequest($"the {header} header is too long");
    }
}
