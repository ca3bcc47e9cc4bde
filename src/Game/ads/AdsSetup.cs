using Quarnel.Monetization.Sdk;

/// <summary>
/// Wires the house ad network to the game: fills from the game server (or built-in promotions when there is
/// none), the full-window overlay, the consent dialog; and plugs the gem screen, its header button and the
/// daily reward step into the menu.
/// </summary>
public static class AdsSetup
{
    private static bool screensRegistered;
    private static bool callToActionWired;

    /// <summary>Safe to call more than once; the monetization manager's start calls it.</summary>
    public static void Install()
    {
        var network = HouseAdNetwork.Shared;
        network.Backend ??= new GameBackend();
        network.Presenter ??= new OverlayPresenter();
        network.Consent.Form ??= new ConsentDialog();
        if (!screensRegistered || MenuScreens.Find(MenuScreens.Gems) is null)
        {
            screensRegistered = true;
            GemScreen.Register();
        }
        if (!callToActionWired)
        {
            callToActionWired = true;
            AdOverlay.CallToAction += OpenTarget;
        }
        if (GameManager.Initialized && File.Exists(DailyRewardGrant.JournalPath))
        {
            // A daily reward that a quit interrupted is finished now: granted if the saved state lacks it, then reported.
            _ = DailyRewardGrant.ResumeAsync();
        }
    }

    /// <summary>The menu screen a promotion's call to action leads to ("world:…", "garage:…", "styles:…", "duels", "gems").</summary>
    public static string? ScreenFor(string target) => target.Split(':', 2)[0] switch
    {
        "world" => MenuScreens.Worlds,
        "garage" or "styles" => MenuScreens.Garage,
        "duels" => MenuScreens.Friends,
        "gems" => MenuScreens.Gems,
        _ => null,
    };

    /// <summary>Takes the menu behind the ad to the promoted place, so the player is there when the ad closes.</summary>
    private static void OpenTarget(string target)
    {
        if (ScreenFor(target) is { } screen && MenuScript.Current is { } menu)
        {
            menu.Navigate(screen, false);
        }
    }

    /// <summary>The game server's ad routes, or the built-in promotions while the game plays offline.</summary>
    private sealed class GameBackend : IAdBackend
    {
        private readonly ServerAdBackend server = new();
        private readonly LocalAdBackend local = new();

        private IAdBackend Current => ServerManager.Offline ? local : server;

        public Task<AdFill?> FillAsync(AdRequest request) => Current.FillAsync(request);

        public Task ReportImpressionAsync(string responseId) => Current.ReportImpressionAsync(responseId);

        public Task ReportClickAsync(string responseId) => Current.ReportClickAsync(responseId);
    }

    /// <summary>The overlay of the running host (a new host gets a new overlay).</summary>
    private sealed class OverlayPresenter : IAdPresenter
    {
        public void Present(AdCreative creative, string format, IAdPresentation presentation) => AdOverlay.Instance.Present(creative, format, presentation);
    }
}
