/// <summary>What the boot needs of the ad mediation to show an app-open advertisement while it starts.</summary>
public interface IAppOpenAdSource
{
    /// <summary>Raised when an app-open ad has loaded and can be shown.</summary>
    event Action? AppOpenAdLoaded;

    /// <summary>False once the mediation knows no app-open ad will come this start.</summary>
    bool AppOpenAdMayCome { get; }

    /// <summary>Shows the app-open ad for <paramref name="placement"/>; <paramref name="onShown"/> and <paramref name="onClosed"/> follow.</summary>
    void ShowAppOpenAd(string placement, Action onShown, Action onClosed);
}
