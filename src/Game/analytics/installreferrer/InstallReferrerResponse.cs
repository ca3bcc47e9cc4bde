namespace Quarnel.InstallReferrer;

/// <summary>Why the install details could not be read.</summary>
public enum InstallReferrerResponse
{
    Ok = 0,
    ServiceUnavailable = 1,
    FeatureNotSupported = 2,
    DeveloperError = 3,
    ServiceDisconnected = -1,
    Unknown = int.MinValue,
}
