namespace Velmar.Ixo.Rpc;

/// <summary>Where the game code finds its way to the server.</summary>
public static class Sender
{
    // Explicit, so that the two delegates take their "current" slots exactly when this class is first used.
    static Sender() => Current = Default = new DefaultSender(new HttpDelegate(standalone: false), new MsgConnDelegate(standalone: false));

    public static DefaultSender Default { get; }

    /// <summary><see cref="Default"/>, until the game code puts in a sender of its own.</summary>
    public static ISender Current { get; set; }
}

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

/// <summary>A sender over one HTTP delegate and one socket delegate.</summary>
public class DefaultSender(HttpDelegate http, MsgConnDelegate conn) : ISender
{
    public HttpDelegate http = http;
    public MsgConnDelegate conn = conn;

    public virtual Task<bool> Connect(ConnectOptions options) => conn.Connect(options);

    public virtual void Send(SendMsg sendMsg) => conn.Send(sendMsg);

    public virtual Task<ReceiveMsg> SendAsync(SendMsg sendMsg) => conn.SendAsync(sendMsg);

    public virtual Task<ReceiveMsg> SendHttpAsync(SendMsg sendMsg) => http.SendAsync(sendMsg);
}
