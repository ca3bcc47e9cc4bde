/// <summary>The places in the menu's pop-up chain that other parts of the game fill in.</summary>
public enum MenuPopupStep
{
    /// <summary>The daily reward panel, when the server holds a reward.</summary>
    DailyReward,

    /// <summary>The request for notification permission.</summary>
    NotificationPrompt,

    /// <summary>The rating prompt.</summary>
    RatingPrompt,
}
