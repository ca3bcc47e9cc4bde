namespace Quarnel.Monetization;

/// <summary>Where a format's ad stands: nothing asked, loaded, loading, or the last load failed.</summary>
public enum AdState
{
    Unknown = 0,
    Ready = 1,
    Waiting = 2,
    NotAvailable = 3,
}
