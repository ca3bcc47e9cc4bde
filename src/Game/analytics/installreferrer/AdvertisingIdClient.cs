/// <summary>The advertising identity of the device. The desktop has none, so every request answers without an identifier.</summary>
public static class AdvertisingIdClient
{
    public const string name = "AdvertisingIdClient";
    public const string NotAvailable = "no advertising identifier on this platform";

    public delegate void AdvertisingIdClientCallback(string? idfa, bool lat, string? error);

    public static void RequestAsync(AdvertisingIdClientCallback callback) => callback(null, false, NotAvailable);
}
