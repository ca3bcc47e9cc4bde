using System.Globalization;
using Quarnel.Engine;

/// <summary>Preference reads with registered defaults (some delivered by the server), booleans as 1 and 0, and once-per-version messages.</summary>
public static class PlayerPrefsHelper
{
    private static readonly object Gate = new();

    /// <summary>Default values by key; the server's configuration adds to them.</summary>
    public static readonly Dictionary<string, object> defaults = new()
    {
        [PlayerPrefsKeys.GhostEnabled] = true,
        [PlayerPrefsKeys.SaveBatteryEnabled] = false,
        [PlayerPrefsKeys.LimitZoomEnabled] = false,
        [PlayerPrefsKeys.ExtendedControlsEnabled] = false,
    };

    public static void SetDefault(string key, object value)
    {
        lock (Gate)
        {
            defaults[key] = value;
        }
    }

    public static void SetDefaults(IDictionary<string, object?>? dictionary)
    {
        if (dictionary is null)
        {
            return;
        }
        foreach (var (key, value) in dictionary)
        {
            if (PlayerState.Score.Unwrap(value) is { } unwrapped)
            {
                SetDefault(key, unwrapped);
            }
        }
    }

    /// <summary>Deletes every stored key that has a registered default, so the defaults apply again.</summary>
    public static void RestoreDefaults()
    {
        string[] keys;
        lock (Gate)
        {
            keys = defaults.Keys.ToArray();
        }
        foreach (var key in keys)
        {
            PlayerPrefs.DeleteKey(key);
        }
    }

    public static int GetInt(string key)
    {
        object? fallback;
        lock (Gate)
        {
            defaults.TryGetValue(key, out fallback);
        }
        return PlayerPrefs.GetInt(key, ToInt(fallback));
    }

    public static bool GetBool(string key) => GetInt(key) == PlayerPrefsKeys.True;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? PlayerPrefsKeys.True : PlayerPrefsKeys.False);

    /// <summary>The stored UUID; empty for a missing or empty value; a malformed text throws a format error.</summary>
    public static Guid GetGuid(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        return string.IsNullOrEmpty(text) ? Guid.Empty : Guid.Parse(text, CultureInfo.InvariantCulture);
    }

    public static string MessageKey(string tag) => PlayerPrefsKeys.MessagePrefix + tag;

    public static void SetMessageShown(string tag)
    {
        PlayerPrefs.SetString(MessageKey(tag), Application.Version);
        Flush();
    }

    public static bool IsMessageShown(string tag, bool anyVersion = false)
    {
        var key = MessageKey(tag);
        if (!PlayerPrefs.HasKey(key))
        {
            return false;
        }
        return anyVersion || PlayerPrefs.GetString(key, "") == Application.Version;
    }

    /// <summary>Makes the preferences durable on a worker thread; a failure is logged.</summary>
    public static Task Flush() => Task.Run(() =>
    {
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrashReporter.Log($"Preferences: cannot save: {e.Message}");
        }
    });

    private static int ToInt(object? value) => value switch
    {
        null => 0,
        bool b => b ? PlayerPrefsKeys.True : PlayerPrefsKeys.False,
        string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? (int)Math.Clamp(i, int.MinValue, int.MaxValue) : 0,
        // A server default beyond the 32-bit range saturates instead of failing every read of the key.
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        ulong u => u > int.MaxValue ? int.MaxValue : (int)u,
        double d => double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue),
        float f => float.IsNaN(f) ? 0 : (int)Math.Clamp(Math.Round(f), int.MinValue, int.MaxValue),
        decimal m => (int)Math.Clamp(Math.Round(m), int.MinValue, int.MaxValue),
        IConvertible c => (int)Math.Clamp(Convert.ToInt64(c, CultureInfo.InvariantCulture), int.MinValue, int.MaxValue),
        _ => 0,
    };
}
