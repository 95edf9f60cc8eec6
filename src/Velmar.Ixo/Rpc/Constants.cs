namespace Velmar.Ixo.Rpc;

/// <summary>The framework's result codes. 0 is success, and a server's negative code ends a socket connection.</summary>
public static class ErrorCode
{
    public const int UNKNOWN = -1;
    public const int TIMEOUT = -2;
    public const int NEED_AUTH = -3;
    public const int AUTH_ERROR = -4;

    /// <summary>
    /// The client is offline, or ended while the request waited. In the second case the server may have handled it.
    /// </summary>
    public const int CANCELED = -5;

    /// <summary>The server answered a later request and not this one.</summary>
    public const int SKIP = 6;
}

/// <summary>The commands of the socket protocol itself.</summary>
public static class SysCmd
{
    /// <summary>Reserved. It is delivered like any other message.</summary>
    public const string Closed = "_sys/closed";

    /// <summary>Sent by a server that is dropping this connection. The client connects again.</summary>
    public const string Error = "_sys/error";

    /// <summary>Sent by a server that will not take this session back. The client stops for good.</summary>
    public const string Fatal = "_sys/fatal";

    /// <summary>An acknowledgement and nothing else.</summary>
    public const string Ack = "_sys/ack";
}

/// <summary>The names of the built-in frame encodings.</summary>
public static class Encoding
{
    public const string GX = "gx";
    public const string X = "x";
    public const string NULL = "";
}
