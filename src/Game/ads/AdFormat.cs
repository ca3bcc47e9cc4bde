namespace Quarnel.Monetization;

/// <summary>The ad formats as flags; a value of at most <see cref="Fullscreen"/> covers the screen.</summary>
[Flags]
public enum AdFormat
{
    Rewarded = 1,
    Interstitial = 2,
    AppOpen = 4,
    Banner = 8,
    Fullscreen = 7,
    All = 15,
}
