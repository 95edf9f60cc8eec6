namespace Velmar.Network;

/// <summary>A connection that carries whole binary messages. It is opened once, and once it has failed it stays failed.</summary>
public interface IMsgConn
{
    /// <summary>Completes when the connection is open, and fails when it cannot open or is closed before that.</summary>
    Task ConnectAsync(string url);

    /// <summary>Queues one message. Throws when the connection has failed.</summary>
    void WriteMsg(byte[] bytes);

    /// <summary>The next message, or null when none is waiting. Throws when the connection has failed.</summary>
    byte[]? ReadMsg();

    /// <summary>May be called at any time, and again.</summary>
    void Close();
}
