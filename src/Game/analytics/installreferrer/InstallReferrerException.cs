/*
 * Hands an InstallReferrerResponse to the catcher, as a typed property and within the message
 * text.
 */
namespace Quarnel.InstallReferrer;

public sealed class InstallReferrerException : Exception
{
    public InstallReferrerException(InstallReferrerResponse code)
        : base($"Failed to connect to Install Referrer service: {code}")
    {
        ResponseCode = code;
    }

    public InstallReferrerResponse ResponseCode { get; }
}
