using Quarnel.Monetization.Sdk;

/// <summary>
/// Wires the house ad network to the game: fills from the game server (or built-in promotions when there is
/// none), the full-window overlay, the consent dialog; and plugs the gem screen, its header button and the
/// daily reward step into the menu.
/// </summary>
public static class AdsSetup
{
    private static bool screensRegistered;

    /// <summary>Safe to call more than once; the monetization manager's start calls it.</summary>
    public static void Install()
    {
        var network = HouseAdNetwork.Shared;
        network.Backend ??= ServerManager.Offline ? new LocalAdBackend() : new ServerAdBackend();
        network.Presenter ??= AdOverlay.Instance;
        network.Consent.Form ??= new ConsentDialog();
        if (!screensRegistered)
        {
            screensRegistered = true;
            GemScreen.Register();
        }
    }
}
