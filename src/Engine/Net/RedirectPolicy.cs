namespace Quarnel.Engine.Net;

/// <summary>Which HTTP redirects a <see cref="WebRequest"/> follows.</summary>
public enum RedirectPolicy
{
    /// <summary>Any http or https target; the request's headers go along.</summary>
    Any,

    /// <summary>Only targets with the same scheme, host and port as the first URL.</summary>
    SameOrigin,

    /// <summary>None: a 3xx reply is the outcome.</summary>
    None,
}
