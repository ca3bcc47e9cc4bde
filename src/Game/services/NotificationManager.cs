/// <summary>
/// Local notifications. The desktop has no notification permission to ask for, so the prompt counts as
/// already given and nothing is scheduled.
/// </summary>
public static class NotificationManager
{
    public static bool Initialized { get; private set; }

    /// <summary>The player has been asked for permission (always, on the desktop).</summary>
    public static bool HasPrompted => true;

    public static void Initialize() => Initialized = true;

    /// <summary>Asks for permission; <paramref name="callback"/> runs when answered.</summary>
    public static void Prompt(Action? callback = null) => callback?.Invoke();
}
