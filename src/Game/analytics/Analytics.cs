using System.Reflection;
using System.Globalization;

namespace Quarnel.AnalyticsService;

/// <summary>
/// The analytics facade: events stamped with player, session and device, queued, and posted in batches to the
/// collector by <see cref="AnalyticsInternal"/>. Logging never blocks: it stamps on the caller's thread and
/// queues and posts off it.
/// </summary>
public static class Analytics
{
    private static readonly object Gate = new();

    static Analytics()
    {
        // A new engine host is a new run of the game (tests and tools start several in one process): it gets a
        // service of its own, with its own session and its own data folders.
        Quarnel.Engine.EngineHost.Started += _ =>
        {
            Shutdown();
            _playerId = Guid.Empty;
        };
    }
    private static AnalyticsInternal? _instance;
    private static Guid _playerId;

    /// <summary>Where events are posted ("…/event"); none keeps them queued and cached until one is set.</summary>
    public static Uri? EndpointUri
    {
        get => _endpoint;
        set
        {
            _endpoint = value;
            _instance?.EndpointChanged();
        }
    }

    private static Uri? _endpoint;

    /// <summary>The game's project name sent as "QV-Game".</summary>
    public const string GameIdentifier = "quarnel";

    /// <summary>The service, created on first use (which starts a session).</summary>
    public static AnalyticsInternal Instance
    {
        get
        {
            if (_instance is { } existing)
            {
                return existing;
            }
            lock (Gate)
            {
                if (_instance is null)
                {
                    _instance = new AnalyticsInternal();
                    _instance.Start(_playerId);
                }
                return _instance;
            }
        }
    }

    /// <summary>Whether the service exists (tests and shut-down ask without creating it).</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>The player's profile UUID; setting it stamps every queued event with it.</summary>
    public static Guid PlayerId
    {
        get => _instance?.PlayerId ?? _playerId;
        set
        {
            _playerId = value;
            _instance?.SetPlayer(value);
        }
    }

    /// <summary>The current session: one per start of the service, sent to the game server as "QV-Session-UUID".</summary>
    public static Guid SessionId => Instance.SessionId;

    /// <summary>Every event logged, for tests and tools.</summary>
    public static event Action<Event>? EventLogged;

    /// <summary>Only makes sure the service exists (and so that its session has started).</summary>
    public static void StartSession() => _ = Instance;

    public static void LogEvent(Event e, bool sendImmediately = false) => Instance.LogEvent(e, sendImmediately);

    internal static void RaiseLogged(Event e) => EventLogged?.Invoke(e);

    public static void LogEvent(string name, bool sendImmediately = false) => LogEvent(new Event(name), sendImmediately);

    /// <summary>
    /// Writes what is queued to the cache and stops the service (at quit, and between tests). The next use
    /// creates a new service with a new session, which reloads the cache.
    /// </summary>
    public static void Shutdown()
    {
        AnalyticsInternal? old;
        lock (Gate)
        {
            old = _instance;
            _instance = null;
        }
        old?.Dispose();
    }

    /// <summary>An event: a name and its parameters, in insertion order (the order of the JSON keys).</summary>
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

        /// <summary>A copy of a map (an event read back from the cache).</summary>
        public Event(IDictionary<string, object?> map)
        {
            foreach (var (k, v) in map)
            {
                parameters[k] = v;
            }
        }

        public Dictionary<string, object?> parameters { get; } = new();

        public string Name => parameters.GetValueOrDefault(ParameterEventName) as string ?? "";

        public Guid EventId
        {
            get => parameters.GetValueOrDefault(ParameterEventId) is Guid g ? g : Guid.Empty;
            set => parameters[ParameterEventId] = value;
        }

        /// <summary>Sets one parameter (a parameter set twice keeps its first position and its last value).</summary>
        public Event AddParameter(string name, object? value)
        {
            parameters[name] = value;
            return this;
        }

        public Event Add(string name, object? value) => AddParameter(name, value);

        /// <summary>Adds every public field and then every public property of <paramref name="obj"/>, named with a capital first letter.</summary>
        public Event AddParameters(object obj)
        {
            var type = obj.GetType();
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                AddParameter(Capitalize(field.Name), field.GetValue(obj));
            }
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.GetIndexParameters().Length == 0 && property.CanRead)
                {
                    AddParameter(Capitalize(property.Name), property.GetValue(obj));
                }
            }
            return this;
        }

        public Dictionary<string, object?> ToDictionary() => parameters;

        private static string Capitalize(string name) =>
            name.Length == 0 ? name : char.ToUpper(name[0], CultureInfo.InvariantCulture) + name[1..];
    }
}
