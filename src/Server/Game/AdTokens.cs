using System.Security.Cryptography;
using System.Text;

namespace Quarnel.Server.Game;

/// <summary>
/// Signs the one-time reward token of a rewarded fill: the fill's response id and the player it was issued to,
/// under a secret from QUARNEL_AD_SECRET or, without it, one the server generates and keeps in its database.
/// </summary>
internal sealed class AdTokens(byte[] secret)
{
    public const string SecretVariable = "QUARNEL_AD_SECRET";

    public string Issue(string responseId, long playerId) => responseId + "." + Sign(responseId, playerId);

    /// <summary>The response id a token was issued for, when it is genuine and the player's own; otherwise null.</summary>
    public string? Verify(string token, long playerId)
    {
        var dot = token.LastIndexOf('.');
        if (dot <= 0)
        {
            return null;
        }
        var responseId = token[..dot];
        var expected = Encoding.ASCII.GetBytes(Sign(responseId, playerId));
        var given = Encoding.ASCII.GetBytes(token[(dot + 1)..]);
        return CryptographicOperations.FixedTimeEquals(expected, given) ? responseId : null;
    }

    private string Sign(string responseId, long playerId)
    {
        var mac = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(responseId + "|" + playerId));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
