/// <summary>A push messaging service that hands out the device's token, at start and whenever it changes.</summary>
public interface IPushTokenSource
{
    event Action<string> TokenReceived;
}
