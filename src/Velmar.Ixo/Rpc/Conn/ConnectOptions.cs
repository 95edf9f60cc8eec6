namespace Velmar.Ixo.Rpc;

/// <summary>
/// The settings of one socket connection. The encoding, the label and the language go into the address unescaped.
/// </summary>
public struct ConnectOptions
{
    /// <summary>
    /// The socket address, without a query. When there is none, it is "/agent" on the server of the start-up options.
    /// </summary>
    public string? url;

    /// <summary>The name of the frame encoding; see <see cref="Encoding"/>.</summary>
    public string? encoding;

    /// <summary>The role token that tells the server who connects.</summary>
    public string? token;

    /// <summary>A label for the session, sent to the server and shown in the log.</summary>
    public string? sid2;

    /// <summary>Carried for the caller's sake: the client does not read it.</summary>
    public string? version;

    public string? lang;

    /// <summary>The kind of message connection for the first attempt of each phase. Later attempts use "ws".</summary>
    public string? protocol;

    /// <summary>0 for none; with 2 the client greets the server with a heartbeat; from 3 on there is a handshake.</summary>
    public int connVer;
}
