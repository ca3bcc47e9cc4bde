/// <summary>Names of the events the game logs on the game server with <c>ServerManager.LogEvent</c>.</summary>
public static class EventName
{
    public const string Pause = "pause";
    public const string RateAsked = "rate.asked";
    public const string RateRated = "rate.rated";
    public const string RateOpenedStore = "rate.openedStore";
}
