namespace Velmar;

/// <summary>How a request to a platform service carries its parameters.</summary>
public enum HttpRequestType
{
    /// <summary>In the address's query.</summary>
    GET = 0,

    /// <summary>As a JSON body.</summary>
    POST = 1,

    /// <summary>The text under "payload" is the body; the other parameters are not sent.</summary>
    POST_QUERY = 2,

    /// <summary>As a form-encoded body.</summary>
    FORM_URLENCODED = 3,
}
