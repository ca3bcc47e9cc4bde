/*
 * Carries account, profile and event requests to the game server. The static entry points look up
 * the running instance and hand a task to Run without waiting for it; without an instance they do
 * nothing, so a callback passed in is not called. The tasks await SendAsync, where a null reply
 * means the request failed. Guarded contains a reply that breaks off while ParseResponse applies
 * it, so the steps after it still run. The reset differs: it reads only the new device from its
 * reply.
 */
using Quarnel.Engine;

public partial class ServerManager
{
    /// <summary>
    /// Linked id by provider; while it is null, CheckAccount answers false whatever the provider.
    /// </summary>
    private Dictionary<string, string?>? _accounts;

    /// <summary>Links a sign-in: inside the session start when it has not been sent yet, else with "/auth".</summary>
    public static void Auth(IDictionary<string, object?> auth)
    {
        if (instance is not { } m)
        {
            return;
        }
        if (!m.started)
        {
            // Kept for the session start to send; a second call before then replaces the first.
            m.auth = auth;
            return;
        }
        Run(m.DoAuth(auth));
    }

    public static bool CheckAccount(string provider, string id) =>
        instance?._accounts is { } accounts && accounts.TryGetValue(provider, out var linked) && linked == id;

    public static void UpdateProfile(string? name = null, string? avatar = null, Action<bool>? callback = null)
    {
        if (instance is { } m)
        {
            Run(m.DoUpdateProfile(name, avatar, callback));
        }
    }

    /// <summary>Resets the progress on the server; calls back with the new device UUID, or empty on failure.</summary>
    public static void ResetProgress(Action<Guid> callback)
    {
        if (instance is { } m)
        {
            Run(m.DoResetProgress(callback));
        }
    }

    public static void RegisterDevice(string service, string token)
    {
        if (instance is { } m)
        {
            Run(SendAsync(m.Request("POST", "/register_device", new Dictionary<string, object?> { ["msgService"] = service, ["msgToken"] = token })));
        }
    }

    /// <summary>The desktop has no advertising identifier: nothing is sent.</summary>
    /// <summary>Reports the device's advertising identity once it is known; a device without one sends nothing.</summary>
    public static void SendAdvertisingIdentifier()
    {
        // The answer may arrive later, so the instance is looked up inside the callback.
        AdvertisingIdClient.RequestAsync((idfa, lat, _) =>
        {
            if (idfa is not null && instance is { } m)
            {
                Run(SendAsync(m.Request("POST", "/attribution", new Dictionary<string, object?> { ["idfa"] = idfa, ["lat"] = lat })));
            }
        });
    }

    public static void LogEvent(string eventName, int value = 0, IDictionary<string, object?>? data = null)
    {
        if (instance is { } m)
        {
            Run(m.DoLogEvent(eventName, value, data));
        }
    }

    public static void LogEvent(string eventName, string key, object? value) =>
        LogEvent(eventName, 0, new Dictionary<string, object?> { [key] = value });

    public async Task DoAuth(IDictionary<string, object?> auth)
    {
        var reply = await SendAsync(Request("POST", "/auth", new Dictionary<string, object?> { ["auth"] = auth }));
        if (reply is null)
        {
            return;
        }
        Guarded("/auth", () => ParseResponse(reply));
        // Runs even when parsing broke off. Empty makes the next GetLeaderboard load again instead
        // of returning the cached board; the snapshot lets a listener that asks for a new board
        // add to the dictionary during the loop.
        foreach (var lb in leaderboards.Values.ToArray())
        {
            lb.status = Leaderboard.Status.Empty;
            PostLeaderboard(lb);
        }
        GameManager.StateChanged();
    }

    public async Task DoUpdateProfile(string? name, string? avatar, Action<bool>? callback)
    {
        var body = new Dictionary<string, object?>();
        if (!string.IsNullOrEmpty(name))
        {
            body["name"] = name;
        }
        if (!string.IsNullOrEmpty(avatar))
        {
            body["avatar"] = avatar;
        }
        var reply = await SendAsync(Request("POST", "/profile", body));
        if (reply is not null)
        {
            Guarded("/profile", () => ParseResponse(reply));
            GameManager.StateChanged();
        }
        // True means a reply arrived, even if parsing it broke off.
        callback?.Invoke(reply is not null);
    }

    public async Task DoResetProgress(Action<Guid> callback)
    {
        var reply = await SendAsync(Request("POST", "/reset", new Dictionary<string, object?> { ["state"] = GetState() }));
        // Stays empty when the request failed, "device" is missing or its text is not a Guid.
        var device = Guid.Empty;
        if (reply?.GetString("device") is { } text && Guid.TryParse(text, out var parsed))
        {
            device = parsed;
        }
        callback(device);
    }

    public async Task DoLogEvent(string eventName, int value, IDictionary<string, object?>? data)
    {
        // Copies the caller's data so the additions stay out of it. The fixed keys are written
        // afterwards and win: data with "value" = 5 and a value argument of 0 sends 0.
        var body = data is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(data);
        body[RequestParameterName.UUID] = Guid.NewGuid().ToString("D");
        body[RequestParameterName.Event] = eventName;
        body[RequestParameterName.Value] = value;
        SetDeviceInfo(body);
        var reply = await SendAsync(Request("POST", "/event", body));
        if (reply is not null)
        {
            Guarded("/event", () => ParseResponse(reply));
        }
    }
}
