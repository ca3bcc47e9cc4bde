using Quarnel.Engine;

/// <summary>The placements' contract: support, start-up, readiness, pacing and showing, with the two callbacks of the ad on screen.</summary>
public abstract class BaseMonetizationManager : Behaviour
{
    private float lastImpression;
    private int adCount;
    private Action? closeCallback;
    private Action? rewardCallback;

    public bool IsInitialized { get; protected set; }

    /// <summary>Seconds since application start, unaffected by the time scale (pacing runs on it).</summary>
    public Func<float> Clock { get; set; } = () => Time.UnscaledTime;

    public virtual bool IsSupported => !ServerManager.RemoteConfiguration.disableAds;

    public abstract void Initialize(bool loadAppOpenAdOnStart);

    protected void MarkInitialized()
    {
        IsInitialized = true;
        lastImpression = Clock();
    }

    public virtual float TimeSinceLastImpression => Clock() - lastImpression;

    public virtual void Load(string placement)
    {
    }

    public abstract bool IsAdReady(string placement);

    public abstract MonetizationManager.PlacementState GetState(string placement);

    protected abstract void ShowAd(string placement, string? level);

    /// <summary>Interstitials the player has earned the right to skip.</summary>
    public int AdCount => adCount;

    public bool Pace(string placement)
    {
        var config = ServerManager.RemoteConfiguration;
        if (config.adFrequency <= 0)
        {
            return false;
        }
        var allowed = placement switch
        {
            MonetizationManager.PlacementEndOfLevelPostRoll => TimeSinceLastImpression > config.adFrequency && TutorialCompleted(),
            MonetizationManager.PlacementDuelsPostRoll => config.duelAds,
            _ => false,
        };
        if (!allowed)
        {
            return false;
        }
        if (config.adCounter && adCount > 0)
        {
            adCount--;
            lastImpression = Clock();
            return false;
        }
        return true;
    }

    /// <summary>Whether the tutorial holds interstitials back; replaceable in tests.</summary>
    public Func<bool> TutorialCompleted { get; set; } = Instructor.IsTutorialCompleted;

    public void Show(string placement, string? level = null, Action? closeCallback = null, Action? rewardCallback = null)
    {
        if (IsInitialized && IsAdReady(placement))
        {
            this.closeCallback = closeCallback;
            this.rewardCallback = rewardCallback;
            ShowAd(placement, level);
        }
        else
        {
            closeCallback?.Invoke();
        }
    }

    protected void AdStarted()
    {
        AudioManager.mute = true;
        lastImpression = Clock();
        CrashReporter.Log("Monetization Manager: Ad started.");
    }

    protected void AdClosed()
    {
        AudioManager.mute = false;
        RunCloseCallback();
        lastImpression = Clock();
        CrashReporter.Log("Monetization Manager: Ad closed.");
    }

    /// <summary>A shown ad never came on screen: the caller still gets its close callback, so it never waits forever.</summary>
    protected void AdFailedToShow()
    {
        CrashReporter.Log("Monetization Manager: Ad failed to show.");
        rewardCallback = null;
        RunCloseCallback();
    }

    protected void UserRewarded()
    {
        var reward = rewardCallback;
        rewardCallback = null;
        reward?.Invoke();
        if (ServerManager.RemoteConfiguration.adCounter)
        {
            adCount++;
        }
    }

    private void RunCloseCallback()
    {
        var close = closeCallback;
        closeCallback = null;
        close?.Invoke();
    }
}
