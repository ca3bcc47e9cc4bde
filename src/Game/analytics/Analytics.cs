using Quarnel.Engine;

namespace Quarnel.AnalyticsService;

/// <summary>
/// The analytics facade as the rest of the game sees it: the session id stamped on server requests and
/// <see cref="LogEvent"/>. Until the collector client exists, events go to the debug log only.
/// </summary>
public static class Analytics
{
    /// <summary>The current analytics session; a new one per launch.</summary>
    public static Guid SessionId { get; private set; } = Guid.NewGuid();

    /// <summary>The player's profile UUID, set by the game once known.</summary>
    public static Guid PlayerId { get; set; }

    /// <summary>Every event logged, for tests and tools.</summary>
    public static event Action<Event>? EventLogged;

    public static void LogEvent(Event e)
    {
        Debug.Log("Analytics: " + e.Name);
        EventLogged?.Invoke(e);
    }

    public static void LogEvent(string name) => LogEvent(new Event(name));

    /// <summary>Every event logged with a request to send it at once, for tests and the collector client.</summary>
    public static event Action<Event>? EventSentImmediately;

    /// <summary>Logs an event; with <paramref name="sendImmediately"/> the collector is asked to post it without waiting for a batch.</summary>
    public static void LogEvent(Event e, bool sendImmediately)
    {
        LogEvent(e);
        if (sendImmediately)
        {
            EventSentImmediately?.Invoke(e);
        }
    }

    /// <summary>Starts a new session (a new host, or the app returning after a long pause).</summary>
    public static void NewSession() => SessionId = Guid.NewGuid();

    /// <summary>An event: a name and its parameters, in insertion order.</summary>
    public sealed class Event
    {
        public const string ParameterEventName = "EventName";
        public const string ParameterEventId = "EventId";

        public Event(string name)
        {
            parameters[ParameterEventName] = name;
            parameters[ParameterEventId] = Guid.Empty;
        }

        public Event(string name, string parameter, object? value)
            : this(name)
        {
            parameters[parameter] = value;
        }

        public Dictionary<string, object?> parameters { get; } = new();

        public string Name => parameters[ParameterEventName] as string ?? "";

        public Event Add(string parameter, object? value)
        {
            parameters[parameter] = value;
            return this;
        }
    }
}
