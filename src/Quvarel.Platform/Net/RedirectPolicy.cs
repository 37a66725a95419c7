namespace Quvarel.Platform.Net;

/// <summary>Which HTTP redirects a request follows. None of them ever leaves http/https or goes from https to http.</summary>
public enum RedirectPolicy
{
    /// <summary>Any http or https address.</summary>
    HttpOrHttps,

    /// <summary>Only the same scheme, host and port: for the game's own servers, so a signed form never goes elsewhere.</summary>
    SameOrigin,

    /// <summary>No redirect at all.</summary>
    None,
}
