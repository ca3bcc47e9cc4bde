using Quarnel.Monetization;

/// <summary>The boot's view of the ad mediation: whether an app-open ad may still come, when it has loaded, and showing it.</summary>
public sealed class MediationAppOpenSource(Mediation mediation) : IAppOpenAdSource
{
    public event Action? AppOpenAdLoaded
    {
        add => mediation.OnAppOpenAdLoaded += value!;
        remove => mediation.OnAppOpenAdLoaded -= value!;
    }

    public bool AppOpenAdMayCome => mediation.GetAppOpenAdState() != AdState.NotAvailable;

    public void ShowAppOpenAd(string placement, Action onShown, Action onClosed) => mediation.ShowAppOpenAd(placement, onShown, onClosed);
}
