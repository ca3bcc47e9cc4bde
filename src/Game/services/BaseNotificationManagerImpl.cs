using Quarnel.Engine;

/// <summary>
/// Remembers the device's push service and token and tells the game server whenever either changes. The base
/// has no push service of its own: it never prompts and counts as having asked.
/// </summary>
public class BaseNotificationManagerImpl : Behaviour
{
    public const string NotificationsServiceKey = PlayerPrefsKeys.NotificationsService;
    public const string NotificationsTokenKey = PlayerPrefsKeys.NotificationsToken;

    public string Service => PlayerPrefs.GetString(NotificationsServiceKey, "");

    public string Token => PlayerPrefs.GetString(NotificationsTokenKey, "");

    public virtual void Initialize()
    {
    }

    public virtual bool HasPrompted => true;

    public virtual void Prompt()
    {
    }

    /// <summary>Stores the pair; registers it with the server when the service or the token is new.</summary>
    public void Save(string service, string token)
    {
        var serviceChanged = service != Service;
        var tokenChanged = token != Token;
        PlayerPrefs.SetString(NotificationsServiceKey, service);
        PlayerPrefs.SetString(NotificationsTokenKey, token);
        PlayerPrefs.Save();
        if (serviceChanged || tokenChanged)
        {
            ServerManager.RegisterDevice(service, token);
        }
    }

    public void Delete()
    {
        PlayerPrefs.DeleteKey(NotificationsServiceKey);
        PlayerPrefs.DeleteKey(NotificationsTokenKey);
        PlayerPrefs.Save();
    }
}
