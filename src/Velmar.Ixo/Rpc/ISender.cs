namespace Velmar.Ixo.Rpc;

/// <summary>Both paths to the server, behind one face.</summary>
public interface ISender
{
    /// <inheritdoc cref="MsgConnDelegate.Connect"/>
    Task<bool> Connect(ConnectOptions options);

    /// <inheritdoc cref="MsgConnClient.Send"/>
    void Send(SendMsg sendMsg);

    /// <inheritdoc cref="MsgConnClient.SendAsync"/>
    Task<ReceiveMsg> SendAsync(SendMsg sendMsg);

    /// <inheritdoc cref="HttpDelegate.SendAsync"/>
    Task<ReceiveMsg> SendHttpAsync(SendMsg sendMsg);
}
