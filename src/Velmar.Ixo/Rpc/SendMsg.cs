namespace Velmar.Ixo.Rpc;

/// <summary>One request.</summary>
public struct SendMsg
{
    public string? cmd;

    /// <summary>A value of the caller's, sent on the socket path unless it is 0.</summary>
    public long c;

    /// <summary>A text of the caller's, sent unless it is empty. The HTTP path puts it into the query unescaped.</summary>
    public string? hint;

    /// <summary>Mapped to the binary form at the moment of sending.</summary>
    public object? data;

    /// <summary>Carried for the caller's sake: the client does not act on it.</summary>
    public bool oneWay;

    /// <summary>Carried for the caller's sake: the method that is called chooses the path.</summary>
    public bool useHttp;

    /// <summary>HTTP only: headers that are added to the delegate's, or replace them.</summary>
    public Dictionary<string, string>? headers;

    /// <summary>
    /// HTTP only: milliseconds, applied in whole seconds. 0 or less means the start-up option; 1 to 1000 means none.
    /// </summary>
    public long timeout;
}
