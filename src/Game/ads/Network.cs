/*
 * Defines what the waterfall can ask of an ad network: a subclass must supply its name, version
 * and availability, and overrides the calls for the formats it serves, while the defaults report
 * no ad and log a warning.
 */
using Quarnel.Engine;

namespace Quarnel.Monetization;

/// <summary>One ad network of the backfill waterfall.</summary>
public abstract class Network
{
    private bool? _isAvailable;

    public abstract string Name { get; }

    /// <summary>
    /// The first answer is kept for the object's lifetime, a false one included, because only null
    /// triggers the evaluation. Settings that availability depends on must therefore be in place
    /// before the first read.
    /// </summary>
    public bool IsAvailable => _isAvailable ??= IsAvailableInternal;

    protected abstract bool IsAvailableInternal { get; }

    public abstract string? Version { get; }

    public virtual Task Initialize() => Task.CompletedTask;

    public virtual bool CheckRewardedAd() => false;

    public virtual AdState GetRewardedAdState() => AdState.Unknown;

    public virtual void LoadRewardedAd() => Debug.LogWarning("LoadRewardedAd() is not implemented in " + Name);

    public virtual void ShowRewardedAd(Action? shown = null, Action? userRewarded = null, Action? closed = null, Action? failed = null) =>
        Debug.LogWarning("ShowRewardedAd() is not implemented in " + Name);

    public virtual bool CheckInterstitialAd() => false;

    public virtual AdState GetInterstitialAdState() => AdState.Unknown;

    public virtual void LoadInterstitialAd() => Debug.LogWarning("LoadInterstitialAd() is not implemented in " + Name);

    public virtual void ShowInterstitialAd(Action? shown = null, Action? closed = null, Action? failed = null) =>
        Debug.LogWarning("ShowInterstitialAd() is not implemented in " + Name);
}
