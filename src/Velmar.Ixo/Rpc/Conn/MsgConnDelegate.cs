namespace Velmar.Ixo.Rpc;

/// <summary>
/// The game code's handle on the socket path. It owns one client at a time, and its listeners outlive them all.
/// </summary>
public class MsgConnDelegate : DelegateBase
{
    /// <summary>The delegate that was last built as not standalone.</summary>
    public static MsgConnDelegate? current;

    private MsgConnClient? client;

    public MsgConnDelegate(bool standalone = false)
    {
        if (!standalone)
        {
            current = this;
        }
    }

    /// <inheritdoc cref="MsgConnClient.OnPreconnect"/>
    public event Action<EventPreconnectArgs>? OnPreconnect;

    /// <inheritdoc cref="MsgConnClient.OnConnected"/>
    public event Action<EventConnectedArgs>? OnConnected;

    /// <summary>Raised once for each session, when it has ended for good. A handler may connect again.</summary>
    public event Action<CloseReason>? OnClose;

    public bool Connected => client is { Connected: true };

    public MsgConnClient.State ConnectionState => client?.ConnectionState ?? MsgConnClient.State.Idle;

    /// <summary>
    /// Closes the present session and starts a new one. Yields true once that runs, and false if it ends first.
    /// </summary>
    public Task<bool> Connect(ConnectOptions options)
    {
        Close();
        var startedByTheClose = client;

        client = new MsgConnClient();
        client.OnMsg += DoReceiveMsg;
        client.OnPreconnect += args => OnPreconnect?.Invoke(args);
        client.OnConnected += args => OnConnected?.Invoke(args);
        client.OnClose += RaiseClose;
        var connecting = client.Connect(options);

        // A close handler may have connected too. That client goes without a report, or the handler would never stop.
        if (startedByTheClose is not null)
        {
            startedByTheClose.OnClose -= RaiseClose;
            startedByTheClose.Destroy();
        }

        return connecting;
    }

    /// <summary>Ends the session, if there is one: see <see cref="MsgConnClient.Destroy"/>.</summary>
    public void Close()
    {
        // A close handler may connect again: let go of the old client first.
        var closing = client;
        client = null;
        closing?.Destroy();
    }

    /// <inheritdoc cref="MsgConnClient.Send"/>
    public void Send(SendMsg sendMsg) => client?.Send(sendMsg);

    /// <inheritdoc cref="MsgConnClient.SendAsync"/>
    public Task<ReceiveMsg> SendAsync(SendMsg sendMsg) => client?.SendAsync(sendMsg) ?? Task.FromResult(ReceiveMsg.Offline());

    /// <inheritdoc cref="MsgConnClient.Interrupt"/>
    public void Interrupt() => client?.Interrupt();

    private void RaiseClose(CloseReason reason) => OnClose?.Invoke(reason);
}
