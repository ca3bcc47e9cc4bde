/// <summary>Links handed to the running game (an invitation opened while it runs); the menu passes them to the game state and the server.</summary>
public static class DeepLink
{
    public static event Action<string>? Opened;

    /// <summary>Hands <paramref name="url"/> to whoever listens (the menu, while it is open).</summary>
    public static void Open(string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            // The engine's notification (analytics logs it) and then the menu.
            Quarnel.Engine.Application.ActivateDeepLink(url);
            Opened?.Invoke(url);
        }
    }
}
