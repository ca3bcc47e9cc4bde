using System.Security.Cryptography;

namespace Quarnel.Server.Game;

/// <summary>Public invite codes: 8 characters from an alphabet without look-alikes (no 0/O, 1/I/L, 5/S, 2/Z, 8/B).</summary>
internal static class InviteCodes
{
    public const string Alphabet = "ACDEFGHJKMNPQRTUVWXY34679";
    public const int Length = 8;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    public static bool IsWellFormed(string? code) =>
        code is { Length: Length } && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal));

    /// <summary>The invite code of a deep link whose path ends in "i/CODE", or null.</summary>
    public static string? FromLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 512)
        {
            return null;
        }
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[^2] != "i")
        {
            return null;
        }
        var code = parts[^1].ToUpperInvariant();
        return IsWellFormed(code) ? code : null;
    }
}
