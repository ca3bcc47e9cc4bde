using System.Security.Cryptography;
using System.Text;

namespace Quarnel.Server.Admin;

/// <summary>
/// Who may see the operator's pages: whoever shows the operator token, as a bearer header or through the
/// sign-in form, which sets a cookie derived from the token (never the token itself). Without a configured
/// token the pages do not exist.
/// </summary>
internal sealed class AdminAccess
{
    public const string CookieName = "qv_admin";
    public const string TokenVariable = "QUARNEL_ADMIN_TOKEN";

    /// <summary>Tokens shorter than this are refused at start-up: the pages show every player's activity.</summary>
    public const int MinimumTokenLength = 16;

    private readonly byte[]? token;
    private readonly string? cookie;

    public AdminAccess(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return;
        }
        if (token.Length < MinimumTokenLength)
        {
            throw new ArgumentException($"the operator token must have at least {MinimumTokenLength} characters");
        }
        this.token = Encoding.UTF8.GetBytes(token);
        cookie = Convert.ToHexString(HMACSHA256.HashData(this.token, "quarnel-admin-session"u8)).ToLowerInvariant();
    }

    public bool Enabled => token is not null;

    /// <summary>The token from a file (its first line) or the environment; none when neither gives one.</summary>
    public static string? Load(string? tokenFile)
    {
        if (tokenFile is not null)
        {
            var line = File.ReadLines(tokenFile).FirstOrDefault()?.Trim();
            return string.IsNullOrEmpty(line) ? throw new ArgumentException($"the operator token file {tokenFile} is empty") : line;
        }
        return Environment.GetEnvironmentVariable(TokenVariable) is { Length: > 0 } env ? env.Trim() : null;
    }

    public bool Allows(HttpRequest request)
    {
        if (token is null)
        {
            return false;
        }
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal) && Matches(header[7..].Trim()))
        {
            return true;
        }
        return request.Cookies.TryGetValue(CookieName, out var value) && value is not null &&
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(value), Encoding.ASCII.GetBytes(cookie!));
    }

    public bool Matches(string candidate) =>
        token is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), SHA256.HashData(token));

    public string SessionCookie => cookie ?? throw new InvalidOperationException("no operator token is configured");
}
