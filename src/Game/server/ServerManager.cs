using Quarnel.AnalyticsService;
using Quarnel.Core.Net;
using Quarnel.Engine;
using Quarnel.Engine.Net;

/// <summary>
/// The game's client of its game server: one long-lived component whose static entry points each send one
/// request (never retried), wait for it on the main thread, and hand the decoded reply to the part that owns
/// the operation. Every entry point does nothing when no instance exists.
/// </summary>
public partial class ServerManager : Behaviour
{
    /// <summary>The production master endpoint; a build or the command line may name another server.</summary>
    public const string remoteMaster = "https://play.quarnel.net/api/simple";

    /// <summary>The production results endpoint (leaderboard reads).</summary>
    public const string remoteResults = "https://play.quarnel.net";

    public const string ApiPath = "/api/simple";

    /// <summary>Seconds a request may take before it fails.</summary>
    public const int RequestTimeoutSeconds = 30;

    private static ServerManager? _instance;
    private static string _masterSetting = remoteMaster;
    private static string _resultsSetting = remoteResults;

    public bool started;
    private bool _initialized;
    public CertificateValidator? certificateValidator;

    /// <summary>The server's clock (Unix seconds) from the last reply that carried one.</summary>
    public long time;

    /// <summary>Engine real time when <see cref="time"/> arrived (the engine clock's own precision).</summary>
    public double realtimeSinceStartupOffset;

    /// <summary>The live instance, or null (a destroyed instance counts as none).</summary>
    public static ServerManager? instance => _instance is not null && _instance ? _instance : null;

    public static bool HasInstance => instance is not null;

    /// <summary>Time a request may take; tests shorten it.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(RequestTimeoutSeconds);

    public string masterEndpoint => _masterSetting;

    public string resultsEndpoint => _resultsSetting;

    /// <summary>True when there is no server to talk to: every request fails at once.</summary>
    public static bool Offline => _masterSetting.Length == 0;

    /// <summary>An instance exists and its session start has completed (successfully or not).</summary>
    public static bool Initialized => instance is { _initialized: true };

    /// <summary>The engine's stable identifier of this installation.</summary>
    public static string deviceIdentifier
    {
        get
        {
            var id = PlayerPrefs.GetString(PlayerPrefsKeys.DeviceIdentifier, "");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                PlayerPrefs.SetString(PlayerPrefsKeys.DeviceIdentifier, id);
                PlayerPrefs.Save();
            }
            return id;
        }
    }

    /// <summary>
    /// The server's clock: the last reply's time plus the real time since it arrived. Before any reply named
    /// a time, the device's UTC clock stands in.
    /// </summary>
    public static long ServerTime => instance is { } m && m.time > 0
        ? m.time + (long)(Time.RealtimeSinceStartup - m.realtimeSinceStartupOffset)
        : DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Points the client at a server origin ("http://127.0.0.1:41234"): master = origin + "/api/simple", results = origin.</summary>
    public static void UseServer(string origin)
    {
        var trimmed = origin.TrimEnd('/');
        _masterSetting = trimmed + ApiPath;
        _resultsSetting = trimmed;
        // The same server runs the analytics collector.
        Analytics.EndpointUri = Uri.TryCreate(trimmed + "/event", UriKind.Absolute, out var collector) ? collector : null;
    }

    /// <summary>No server at all: every operation fails the way a network failure does.</summary>
    public static void UseOffline()
    {
        _masterSetting = "";
        _resultsSetting = "";
        Analytics.EndpointUri = null;
    }

    /// <summary>Loads the cached remote configuration; does not contact the server.</summary>
    public static Task InitializeAsync() => instance is { } m ? m.LoadRemoteConfigurationAsync() : Task.CompletedTask;

    public static void SetCertificateValidator(CertificateValidator validator)
    {
        if (instance is { } m)
        {
            m.certificateValidator = validator;
        }
    }

    protected override void Awake()
    {
        if (instance is { } existing && !ReferenceEquals(existing, this))
        {
            DestroyImmediate(GameObject);
            return;
        }
        _instance = this;
        if (Transform.Parent is null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    // ---- request builders ---------------------------------------------------------------------

    public WebRequest RequestAny(string method, string url, byte[]? data = null)
    {
        var request = new WebRequest(method, url);
        if (data is not null)
        {
            request.SetBody(data, "application/binary");
        }
        SetupRequest(request);
        return request;
    }

    public WebRequest Request(string method, string endpoint, string path, byte[]? data = null) => RequestAny(method, endpoint + path, data);

    public WebRequest Request(string method, string path, byte[]? data = null) => RequestAny(method, masterEndpoint + path, data);

    public WebRequest Request(string method, string endpoint, string path, IDictionary<string, object?> data)
    {
        var body = Json.SerializeToUtf8(data);
        var request = RequestAny(method, endpoint + path, body);
        request.SetBody(body, "application/json");
        return request;
    }

    public WebRequest Request(string method, string path, IDictionary<string, object?> data) => Request(method, masterEndpoint, path, data);

    /// <summary>Identity headers for the game server (unless <paramref name="identity"/> is false: public files such as ghosts
    /// need none), the time-out, and the certificate check where one is set.</summary>
    public void SetupRequest(WebRequest request, bool identity = true)
    {
        var toServer = IsServerUrl(request.Url);
        if (toServer && identity)
        {
            request.SetRequestHeader("QV-Profile-UUID", GameManager.playerUuid.ToString("D"));
            request.SetRequestHeader("QV-Device-UUID", GameManager.deviceUuid.ToString("D"));
            request.SetRequestHeader("QV-Session-UUID", Analytics.SessionId.ToString("D"));
            request.SetRequestHeader("QV-Version", Application.Version);
            request.SetRequestHeader("QV-Platform", Application.Platform);
            // The identity headers must never follow a redirect to another host.
            request.Redirects = RedirectPolicy.SameOrigin;
        }
        request.Timeout = RequestTimeout;
        if (toServer && certificateValidator is not null && Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
        {
            var handler = LetsEncryptCertificateHandler.Get(uri.Host, certificateValidator);
            request.CertificateCheck = handler.ValidateCertificate;
        }
    }

    private bool IsServerUrl(string url) =>
        (masterEndpoint.Length > 0 && url.StartsWith(masterEndpoint, StringComparison.Ordinal))
        || (resultsEndpoint.Length > 0 && url.StartsWith(resultsEndpoint, StringComparison.Ordinal));

    /// <summary>Requests sent and not yet answered (a headless run waits for them before it quits).</summary>
    public static int PendingRequests => _pending;

    private static int _pending;

    /// <summary>Sends once and decodes: the reply map, or null for any failure.</summary>
    private static async Task<Dictionary<string, object?>?> SendAsync(WebRequest request)
    {
        await SendCountedAsync(request);
        var reply = request.response();
        if (reply is null)
        {
            Debug.LogWarning($"ServerManager: {request.Method} {PathOf(request.Url)} failed ({Describe(request)}).");
        }
        return reply;
    }

    /// <summary>Sends once, counted in <see cref="PendingRequests"/> until the reply (or failure) is in.</summary>
    private static async Task SendCountedAsync(WebRequest request)
    {
        Interlocked.Increment(ref _pending);
        try
        {
            await request.SendAsync();
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }

    private static string Describe(WebRequest r) => r.Result switch
    {
        WebRequestResult.Success when r.ResponseCode != 200 => "status " + r.ResponseCode,
        WebRequestResult.Success => "not a JSON object",
        _ => r.Error ?? r.Result.ToString(),
    };

    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;

    /// <summary>Runs one operation's reply processing; a required key that is missing stops it there.</summary>
    /// <summary>Processes a reply; false when its processing stopped at a missing or malformed value.</summary>
    private static bool Guarded(string operation, Action process)
    {
        try
        {
            process();
            return true;
        }
        catch (KeyNotFoundException e)
        {
            Debug.LogWarning($"ServerManager: {operation} reply stopped: {e.Message}");
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Debug.LogWarning($"ServerManager: {operation} reply stopped: {e.Message}");
        }
        return false;
    }

    /// <summary>Fire-and-forget an operation, keeping its failures in the log.</summary>
    private static void Run(Task task) => task.ContinueWith(t => Debug.LogException(t.Exception!.GetBaseException()), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>A required value of a reply map.</summary>
    internal static object Required(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is not null ? v : throw new KeyNotFoundException($"\"{key}\" is missing");

    internal static IDictionary<string, object?> RequiredMap(IDictionary<string, object?> map, string key) =>
        Required(map, key) as IDictionary<string, object?> ?? throw new InvalidCastException($"\"{key}\" is not an object");

    internal static IList<object?> RequiredList(IDictionary<string, object?> map, string key) =>
        Required(map, key) as IList<object?> ?? throw new InvalidCastException($"\"{key}\" is not a list");

    internal static string RequiredString(IDictionary<string, object?> map, string key) => DictionaryExtension.ToText(Required(map, key));

    internal static int RequiredInt(IDictionary<string, object?> map, string key) => Convert.ToInt32(Required(map, key), System.Globalization.CultureInfo.InvariantCulture);

    internal static bool RequiredBool(IDictionary<string, object?> map, string key) => Convert.ToBoolean(Required(map, key), System.Globalization.CultureInfo.InvariantCulture);

    internal static float RequiredFloat(IDictionary<string, object?> map, string key) => Convert.ToSingle(Required(map, key), System.Globalization.CultureInfo.InvariantCulture);

    internal static Guid RequiredGuid(IDictionary<string, object?> map, string key) => Guid.Parse(RequiredString(map, key));
}
