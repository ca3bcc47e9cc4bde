/// <summary>The notifications facade: the stored push service and token, the boot's initialization and the menu's prompt.</summary>
public class NotificationManager : ManagerWrapper<BaseNotificationManagerImpl, NotificationManagerImpl>
{
    public static bool Initialized { get; private set; }

    public static string Service => instance.Service;

    public static string Token => instance.Token;

    /// <summary>The player has been asked for permission to notify (always, on the desktop).</summary>
    public static bool HasPrompted => instance.HasPrompted;

    /// <summary>Called once at the end of the boot.</summary>
    public static void Initialize()
    {
        Initialized = true;
        instance.Initialize();
    }

    /// <summary>Asks for permission; <paramref name="callback"/> runs when answered (at once, on the desktop).</summary>
    public static void Prompt(Action? callback = null)
    {
        instance.Prompt();
        callback?.Invoke();
    }
}
