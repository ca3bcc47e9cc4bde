namespace Quarnel.Engine.Net;

public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>An HTTP reply arrived (any status).</summary>
    Success,

    /// <summary>No reply: the connection failed, timed out or a certificate was refused.</summary>
    ConnectionError,

    /// <summary>The reply was malformed or larger than the download limit.</summary>
    ProtocolError,
}
