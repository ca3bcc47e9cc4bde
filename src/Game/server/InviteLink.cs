/// <summary>The player's invitation link: the game's web address, "i/" and the invite code. Opening one makes the two players friends.</summary>
public static class InviteLink
{
    /// <summary>The custom URL scheme the desktop registers for invitation links ("quarnel://i/CODE").</summary>
    public const string Scheme = "quarnel";

    /// <summary>The game's web address, ending in a slash.</summary>
    public static string WebAddress { get; set; } = "https://quarnel.net/";

    /// <summary>The link that invites to <paramref name="invite"/>'s friendship; the bare web address without a code.</summary>
    public static string For(string? invite) => string.IsNullOrEmpty(invite) ? WebAddress : WebAddress + "i/" + Uri.EscapeDataString(invite);

    /// <summary>The player's own link.</summary>
    public static string Own => For(GameManager.Initialized ? GameManager.invite : null);

    /// <summary>
    /// The web form of a link the desktop handed over: "quarnel://i/CODE" becomes the web address with "i/CODE";
    /// any other text stays as it is.
    /// </summary>
    public static string Normalize(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var prefix = Scheme + "://";
        return url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? WebAddress + url[prefix.Length..].TrimStart('/') : url;
    }
}
