namespace Quarnel.Monetization;

public static class MobileAdsExtras
{
    /// <summary>The house network reports no crashes of its own; kept so start-up code reads the same everywhere.</summary>
    public static void DisableSdkCrashReporting()
    {
    }
}
