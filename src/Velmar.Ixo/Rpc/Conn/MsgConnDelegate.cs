using State = Velmar.Ixo.Rpc.MsgConnClient.State;

namespace Velmar.Ixo.Rpc;

/// <summary>
/// The game code's handle on the socket path. It owns one client at a time, and its listeners outlive them all.
/// </summary>
public class MsgConnDelegate : DelegateBase
{
    /// <summary>The delegate that was last built as not standalone.</summary>
    public static MsgConnDelegate? current;

    private MsgConnClient? client;

    // How many calls on the stack are telling the game that a session has ended.
    private int endings;

    // The client's options, if it was started in answer to the end of the one before.
    private ConnectOptions? reconnection;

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

    public State ConnectionState => client?.ConnectionState ?? State.Idle;

    /// <summary>
    /// Closes the present session and starts a new one. Yields true once that runs, and false if it ends first.
    /// </summary>
    /// <remarks>
    /// The calls that one session's end sets off, and the call that ended it, share one new session and its outcome. The
    /// last options hold, which are those of the call that ended it. Until that session runs, a call with the same options
    /// joins it too. Otherwise loops that connect until they succeed would end each other's sessions for ever.
    /// </remarks>
    public Task<bool> Connect(ConnectOptions options)
    {
        if (client is { ConnectionState: State.Idle or State.Connecting } && options.Equals(reconnection))
        {
            return client.JoinConnect();
        }

        if (endings == 0 || ConnectionState != State.Idle)
        {
            Close();
        }

        // A client that is here now was started by the ending, and has had no update yet.
        reconnection = endings > 0 || client is not null ? options : null;
        client ??= NewClient();
        return client.Connect(options);
    }

    /// <summary>Ends the session, if there is one: see <see cref="MsgConnClient.Destroy"/>.</summary>
    public void Close()
    {
        // A close handler may connect again: let go of the old client first.
        var closing = client;
        client = null;
        TellOfEnding(() => closing?.Destroy());
    }

    /// <inheritdoc cref="MsgConnClient.Send"/>
    public void Send(SendMsg sendMsg) => client?.Send(sendMsg);

    /// <inheritdoc cref="MsgConnClient.SendAsync"/>
    public Task<ReceiveMsg> SendAsync(SendMsg sendMsg) => client?.SendAsync(sendMsg) ?? Task.FromResult(ReceiveMsg.Offline());

    /// <inheritdoc cref="MsgConnClient.Interrupt"/>
    public void Interrupt() => client?.Interrupt();

    private MsgConnClient NewClient()
    {
        var made = new MsgConnClient();
        made.OnMsg += DoReceiveMsg;
        made.OnPreconnect += args => Handlers.Raise(OnPreconnect, args);
        made.OnConnected += args => Handlers.Raise(OnConnected, args);
        made.OnClose += reason => TellOfEnding(() => Handlers.Raise(OnClose, reason));
        return made;
    }

    private void TellOfEnding(Action tell)
    {
        endings++;
        try
        {
            tell();
        }
        finally
        {
            endings--;
        }
    }
}
