/*
 * Carries the answer of InstallReferrerClient, which sets the source word, begin time and version
 * when creating it; the other properties keep zero or false.
 */
namespace Quarnel.InstallReferrer;

/// <summary>Where this installation came from.</summary>
public sealed class InstallReferrerDetails
{
    public string InstallReferrer { get; init; } = "";
    public long ReferrerClickTimestampSeconds { get; init; }
    public long InstallBeginTimestampSeconds { get; init; }
    public long ReferrerClickTimestampServerSeconds { get; init; }
    public long InstallBeginTimestampServerSeconds { get; init; }
    public string InstallVersion { get; init; } = "";
    public bool GooglePlayInstantParam { get; init; }
}
