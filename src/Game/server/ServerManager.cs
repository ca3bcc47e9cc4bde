using Quarnel.Engine;

/// <summary>
/// The game server client's static entry points. This first version answers as the client does while no
/// server session exists: reports go nowhere, purchases that wait for the server's verdict are refused,
/// and the configuration is the built-in default.
/// </summary>
public class ServerManager : Behaviour
{
    private static ServerManager? _instance;

    public RemoteConfiguration remoteConfiguration = new();

    /// <summary>The configuration in force: the live client's, or the built-in defaults.</summary>
    public static RemoteConfiguration RemoteConfiguration =>
        _instance is not null && _instance ? _instance.remoteConfiguration : new RemoteConfiguration();

    /// <summary>The server's clock in Unix seconds; the device's UTC clock until a server answered.</summary>
    public static long ServerTime => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>True while a client instance exists.</summary>
    public static bool HasInstance => _instance is not null && _instance;

    public static void SendRide(Ride ride, PlayerState.Score score, Action<bool>? callback)
    {
        callback?.Invoke(false);
    }

    public static void BuyVehicle(string vehicle, int gems, int coins, Action<bool>? callback)
    {
        callback?.Invoke(false);
    }

    public static void BuyUpgrade(string vehicle, int upgrade, int level, int gems, int coins, Action<bool>? callback = null)
    {
        callback?.Invoke(false);
    }

    public static void BuyLevel(string level, Price price)
    {
    }

    public static void Auth(IDictionary<string, object?> data)
    {
    }

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
