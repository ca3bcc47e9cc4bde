using Quarnel.Engine;

/// <summary>
/// Which keyboard keys and gamepad buttons drive: two keys and one button per action, kept in the preferences
/// ("Binding.Gas" = "RightArrow,D", "Binding.Gas.Pad" = "JoystickButton0"). A key bound to two actions is a
/// conflict the controls screen shows; both actions then react to it.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Binding.";
    public const string PadSuffix = ".Pad";
    public const int KeysPerAction = 2;

    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    private static readonly Dictionary<DriveAction, KeyCode[]> DefaultKeys = new()
    {
        [DriveAction.Gas] = [KeyCode.RightArrow, KeyCode.D],
        [DriveAction.Brake] = [KeyCode.LeftArrow, KeyCode.A],
        [DriveAction.TiltBack] = [KeyCode.UpArrow, KeyCode.W],
        [DriveAction.TiltForward] = [KeyCode.DownArrow, KeyCode.S],
        [DriveAction.Pause] = [KeyCode.Escape, KeyCode.P],
    };

    private static readonly Dictionary<DriveAction, KeyCode[]> DefaultButtons = new()
    {
        [DriveAction.Gas] = [KeyCode.JoystickButton0],
        [DriveAction.Brake] = [KeyCode.JoystickButton1],
        [DriveAction.TiltBack] = [KeyCode.JoystickButton3],
        [DriveAction.TiltForward] = [KeyCode.JoystickButton2],
        [DriveAction.Pause] = [KeyCode.JoystickButton7],
    };

    /// <summary>Raised when a binding changes (a run that is on re-reads its keys).</summary>
    public static event Action? Changed;

    public static KeyCode[] Keys(DriveAction action) => Read(KeyPrefix + action, DefaultKeys[action]);

    public static KeyCode[] Buttons(DriveAction action) => Read(KeyPrefix + action + PadSuffix, DefaultButtons[action]);

    /// <summary>Binds <paramref name="key"/> in place <paramref name="slot"/> of the action's keyboard keys.</summary>
    public static void SetKey(DriveAction action, int slot, KeyCode key)
    {
        var keys = Keys(action).ToList();
        while (keys.Count <= slot)
        {
            keys.Add(KeyCode.None);
        }
        keys[slot] = key;
        Write(KeyPrefix + action, keys.Take(KeysPerAction));
    }

    public static void SetButton(DriveAction action, KeyCode button) => Write(KeyPrefix + action + PadSuffix, [button]);

    /// <summary>Back to the keys the game comes with.</summary>
    public static void Reset()
    {
        foreach (var action in Actions)
        {
            PlayerPrefs.DeleteKey(KeyPrefix + action);
            PlayerPrefs.DeleteKey(KeyPrefix + action + PadSuffix);
        }
        PlayerPrefs.Save();
        Changed?.Invoke();
    }

    /// <summary>Every key or button that two actions share, with the two actions.</summary>
    public static List<(KeyCode Key, DriveAction First, DriveAction Second)> Conflicts()
    {
        var conflicts = new List<(KeyCode, DriveAction, DriveAction)>();
        for (var i = 0; i < Actions.Length; i++)
        {
            for (var j = i + 1; j < Actions.Length; j++)
            {
                var a = Keys(Actions[i]).Concat(Buttons(Actions[i]));
                var b = Keys(Actions[j]).Concat(Buttons(Actions[j])).ToHashSet();
                foreach (var shared in a.Where(k => k != KeyCode.None && b.Contains(k)).Distinct())
                {
                    conflicts.Add((shared, Actions[i], Actions[j]));
                }
            }
        }
        return conflicts;
    }

    /// <summary>Whether any key or button of <paramref name="action"/> is held (or went down this frame).</summary>
    public static bool Held(DriveAction action, bool gamepad)
    {
        foreach (var k in Keys(action))
        {
            if (k != KeyCode.None && (Input.GetKey(k) || Input.GetKeyDown(k)))
            {
                return true;
            }
        }
        if (gamepad)
        {
            foreach (var b in Buttons(action))
            {
                if (b != KeyCode.None && (Input.GetKey(b) || Input.GetKeyDown(b)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a key or button of <paramref name="action"/> went down this frame.</summary>
    public static bool Pressed(DriveAction action, bool gamepad) =>
        Keys(action).Concat(gamepad ? Buttons(action) : []).Any(k => k != KeyCode.None && Input.GetKeyDown(k));

    private static KeyCode[] Read(string key, KeyCode[] fallback)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0)
        {
            return fallback;
        }
        var parsed = new List<KeyCode>();
        foreach (var name in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            parsed.Add(Enum.TryParse<KeyCode>(name, out var code) && Enum.IsDefined(code) ? code : KeyCode.None);
        }
        return parsed.Count == 0 ? fallback : parsed.ToArray();
    }

    private static void Write(string key, IEnumerable<KeyCode> codes)
    {
        PlayerPrefs.SetString(key, string.Join(",", codes));
        PlayerPrefs.Save();
        Changed?.Invoke();
    }
}
