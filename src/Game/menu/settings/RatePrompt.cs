using Quarnel.Engine;

/// <summary>
/// The rating step of the menu's pop-up chain. A rating below the remote configuration's threshold lets the
/// chain go on; a higher one thanks the player and offers the store page. Asked once per game version.
/// </summary>
public static class RatePrompt
{
    /// <summary>The store whose texts the redirect uses.</summary>
    public static string Store { get; set; } = "googlePlay";

    /// <summary>The game's page in the store.</summary>
    public static string StoreUrl { get; set; } = "https://quarnel.game/store";

    public static void Register() => MenuScreens.RegisterPopup(MenuPopupStep.RatingPrompt, (_, next) => Show(next));

    /// <summary>Shows the rating dialog unless it was answered in this version; <paramref name="next"/> continues the chain.</summary>
    public static bool Show(Action next)
    {
        // Without this the chain would ask again right after a low rating: the server's flag stays set for the session.
        if (PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag))
        {
            return false;
        }
        var content = RateStarsPanel.Create(ModalPanel.Instance.Transform);
        ModalPanel.Instance.Show(
            contentTransform: content.GetComponent<Quarnel.Engine.UI.RectTransform>(),
            title: Localization.GetText("rate.question"),
            customAction: (panel, rating) => Rated(panel, rating, next),
            closeAction: panel =>
            {
                PlayerPrefsHelper.SetMessageShown(PlayerPrefsKeys.RatePromptTag);
                panel.Dismiss(next);
            },
            noAction: panel =>
            {
                PlayerPrefsHelper.SetMessageShown(PlayerPrefsKeys.RatePromptTag);
                panel.Dismiss(next);
            },
            noText: Localization.GetText("later"));
        ServerManager.LogEvent(EventName.RateAsked);
        return true;
    }

    private static void Rated(ModalPanel panel, int rating, Action next)
    {
        PlayerPrefsHelper.SetMessageShown(PlayerPrefsKeys.RatePromptTag);
        panel.Dismiss(() =>
        {
            if (rating < ServerManager.RemoteConfiguration.ratingThreshold)
            {
                next();
            }
            else
            {
                ShowRedirect();
            }
        });
    }

    private static void ShowRedirect() => ModalPanel.Instance.Show(
        title: Localization.GetText("rate.thanks"),
        message: Localization.GetText("rate.redirect." + Store),
        yesText: Localization.GetText("rate.openStore"),
        yesAction: p =>
        {
            p.Dismiss();
            Application.OpenUrl(StoreUrl);
            ServerManager.LogEvent(EventName.RateOpenedStore);
        },
        noText: Localization.GetText("later"),
        noAction: p => p.Dismiss());
}
