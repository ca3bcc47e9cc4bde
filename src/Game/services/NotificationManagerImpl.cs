/// <summary>Subscribes to the platform's push tokens once the app services are ready, and saves each as an "fcm" token.</summary>
public class NotificationManagerImpl : BaseNotificationManagerImpl
{
    public const string PushService = "fcm";

    private bool _subscribed;

    public override void Initialize() => AppServicesBridge.Run(app =>
    {
        if (_subscribed || app.PushTokens is not { } source)
        {
            return;
        }
        _subscribed = true;
        source.TokenReceived += token => Save(PushService, token);
    });
}
