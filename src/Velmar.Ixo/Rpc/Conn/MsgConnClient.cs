using Velmar.Common;
using Velmar.Network;

namespace Velmar.Ixo.Rpc;

/// <summary>
/// One session with a game server, over as many connections as it takes. However often the connection breaks, each
/// request reaches the server once and each message reaches the handlers once, in order, or the session ends and says so.
/// Handlers and continuations may send, interrupt or destroy at any point.
/// </summary>
public sealed partial class MsgConnClient
{
    private readonly StateMachine<State> sm = new();
    private readonly FrameTimer frameTimer = new();
    private readonly Func<int> networkState = Ixo.options.rpc.networkState ?? (static () => 1);

    private ConnectOptions connectOptions;
    private TaskCompletionSource<bool>? connTask;
    private IMsgConn? conn;
    private IEncryptor enc = Encryptor.GetEncryptor(Encoding.NULL);
    private bool destroyed;

    // The failure that is ending the client, until it has been reported.
    private CloseReason? closeReason;

    /// <summary>Makes an idle client, which hangs on the frame loop until it is destroyed.</summary>
    public MsgConnClient()
    {
        sm.Register(State.Idle, null, null, null);
        sm.Register(State.Connecting, OnConnectingEnter, OnConnectingExit, OnConnectingUpdate);
        sm.Register(State.Running, OnRunningEnter, null, OnRunningUpdate);
        sm.Register(State.Reconnecting, OnReconnectingEnter, OnConnectingExit, OnConnectingUpdate);
        sm.Register(State.Error, OnErrorEnter, null, null);
        Reset();

        Updater.Instance.OnPreUpdate.Add(Update);
        Updater.Instance.OnPreFixedUpdate.Add(Update);
        Updater.Instance.OnPostDestroy.Add(Destroy);
    }

    /// <summary>Raised when the client ends for good. All four events lose their handlers at that moment.</summary>
    public event Action<CloseReason>? OnClose;

    /// <summary>Raised for every accepted message, before the request that it answers completes.</summary>
    public event Action<ReceiveMsg>? OnMsg;

    /// <summary>Raised before every attempt to connect.</summary>
    public event Action<EventPreconnectArgs>? OnPreconnect;

    /// <summary>Raised whenever a connection starts to run, the first and every later one.</summary>
    public event Action<EventConnectedArgs>? OnConnected;

    public enum State
    {
        Idle,
        Connecting,
        Running,
        Reconnecting,

        /// <summary>Ended for good, by a failure or by <see cref="Destroy"/>.</summary>
        Error,
    }

    public State ConnectionState => sm.curState;

    public bool Connected => sm.curState == State.Running;

    /// <summary>The session's label as it stands in the log.</summary>
    public string SidInfo => string.IsNullOrEmpty(connectOptions.sid2) ? "" : $"[ {connectOptions.sid2}]";

    private bool HasEnded => sm.curState == State.Error;

    /// <summary>
    /// Starts connecting at the next update. Yields true when the client first runs, and false when it ends before that,
    /// is not idle, or is told to connect again before that update.
    /// </summary>
    public Task<bool> Connect(ConnectOptions options)
    {
        if (sm.curState != State.Idle)
        {
            Logger.Error("state error");
            return Task.FromResult(false);
        }

        UseEncoder(Encryptor.GetEncryptor(options.encoding));
        connectOptions = options;
        connParam.roleToken = options.token;
        url = options.url ?? Ixo.options.url?.Replace("http://", "ws://").Replace("https://", "wss://") + "/agent";
        if (options.connVer >= HandshakeVersion)
        {
            HEARTBEAT_DATA[0] = HandshakeByte;
        }

        sm.ChangeStateNextFrame(State.Connecting);

        var (replaced, connecting) = (connTask, new TaskCompletionSource<bool>());
        connTask = connecting;
        replaced?.TrySetResult(false);
        return connecting.Task;
    }

    /// <summary>Drops a running connection and makes a new one. The session goes on.</summary>
    public void Interrupt()
    {
        if (Connected)
        {
            sm.ChangeState(State.Reconnecting);
        }
    }

    /// <summary>
    /// Closes the connection, cancels what is awaited, reports "destroy" and leaves the frame loop. A second call does
    /// nothing.
    /// </summary>
    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        sm.curState = State.Error;
        Updater.Instance.OnPreUpdate.Remove(Update);
        Updater.Instance.OnPreFixedUpdate.Remove(Update);
        Updater.Instance.OnPostDestroy.Remove(Destroy);

        // A continuation may destroy a client that a failure is just ending. The report then still names that failure.
        CleanData();
        FireOnClose(closeReason ?? new CloseReason(ErrorCode.UNKNOWN, "destroy"));
    }

    /// <summary>Calls the game's handlers, whose failure is logged. False when one failed.</summary>
    private static bool Raise<T>(Action<T>? handlers, T args)
    {
        try
        {
            handlers?.Invoke(args);
            return true;
        }
        catch (Exception failure)
        {
            Logger.Error(failure);
            return false;
        }
    }

    private void Update()
    {
        if (destroyed)
        {
            return;
        }

        try
        {
            frameTimer.Step();
            sm.Tick();
        }
        catch (Exception failure)
        {
            Logger.Error(failure);
        }
    }

    private void LogState(string step) => Logger.Debug($"~~~~ {SidInfo}{step}");
}
