using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Finds the player behind a request. A profile answers only to the device it is bound to.</summary>
internal static class Accounts
{
    /// <summary>The player of a request that needs an existing session; refuses unknown, mismatched and banned identities.</summary>
    public static async Task<PlayerRecord> RequireAsync(ServerContext server, HttpRequest request)
    {
        var id = Identity.From(request);
        var player = await server.Store.FindPlayerByProfileAsync(id.Profile);
        if (player is null || player.Rival || player.Device != id.Device)
        {
            throw ApiError.Unauthorized("no session for this profile and device; start a session first");
        }
        if (player.Banned)
        {
            throw ApiError.Forbidden("this profile is banned");
        }
        return player;
    }

    public static PlayerRecord NewPlayer(Guid profile, Guid device, long now) => new()
    {
        Profile = profile, Device = device, CreatedAt = now, StateJson = PlayerState.Empty().ToJsonString(),
    };

    /// <summary>A nick is 3–20 characters, with no control characters and no leading or trailing spaces.</summary>
    public static string? NickProblem(string nick)
    {
        if (nick.Length is < 3 or > 20)
        {
            return "a nick has 3 to 20 characters";
        }
        if (nick.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.PrivateUse) || !System.Text.Rune.TryGetRuneAt(nick, 0, out _) || HasLoneSurrogate(nick))
        {
            return "a nick may not hold control characters";
        }
        return nick.Trim() != nick ? "a nick may not start or end with a space" : null;
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return true;
            }
        }
        return false;
    }
}
