/// <summary>
/// The ads facade the boot and the menu call. Until the ad mediation is wired in it stands by: nothing is
/// supported, no app-open ad comes, and loading a placement changes nothing.
/// </summary>
public static class MonetizationManager
{
    /// <summary>True once a mediation with at least one network runs.</summary>
    public static bool IsSupported => Mediation is not null;

    /// <summary>The app-open ad source of the mediation, when there is one.</summary>
    public static IAppOpenAdSource? Mediation { get; set; }

    /// <summary>Prepares the ad networks; <paramref name="loadAppOpenAdOnStart"/> asks for an app-open ad now.</summary>
    public static void Initialize(bool loadAppOpenAdOnStart)
    {
        Initializing?.Invoke(loadAppOpenAdOnStart);
    }

    /// <summary>Asks the mediation to have an ad of <paramref name="placement"/> ready.</summary>
    public static void Load(string placement)
    {
        Loading?.Invoke(placement);
    }

    /// <summary>The mediation's hooks for the two calls above.</summary>
    public static Action<bool>? Initializing { get; set; }

    public static Action<string>? Loading { get; set; }
}
