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

    /// <summary>A player record not yet stored; it owns the free vehicle, when there is one.</summary>
    public static PlayerRecord NewPlayer(Guid profile, Guid device, long now, string? freeVehicle = null)
    {
        var state = PlayerState.Empty();
        if (!string.IsNullOrEmpty(freeVehicle))
        {
            state["vehicles"]![freeVehicle] = new System.Text.Json.Nodes.JsonArray(1, 1, 1, 1);
        }
        return new PlayerRecord { Profile = profile, Device = device, CreatedAt = now, StateJson = state.ToJsonString() };
    }

    /// <summary>Characters that show as nothing: fillers and blanks a nick could hide behind.</summary>
    private static readonly HashSet<int> Invisible = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x180E, 0x200B, 0x2060, 0xFEFF];

    /// <summary>A nick is 3–20 characters of assigned, visible Unicode: no controls, format characters, private use, lone
    /// surrogates, line or paragraph separators, non-characters or fillers; no leading or trailing spaces.</summary>
    public static string? NickProblem(string nick)
    {
        if (nick.Length is < 3 or > 20)
        {
            return "a nick has 3 to 20 characters";
        }
        if (HasLoneSurrogate(nick))
        {
            return "a nick may not hold control characters";
        }
        foreach (var rune in nick.EnumerateRunes())
        {
            var category = System.Text.Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.OtherNotAssigned
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                    or System.Globalization.UnicodeCategory.Surrogate ||
                Invisible.Contains(rune.Value) || (rune.Value & 0xFFFE) == 0xFFFE)
            {
                return "a nick may not hold control characters";
            }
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
