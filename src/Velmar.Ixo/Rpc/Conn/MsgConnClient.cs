using Velmar.Common;
using Velmar.Network;

namespace Velmar.Ixo.Rpc;

/// <summary>
/// One session with a game server, over as many connections as it takes. However often the connection breaks, each
/// request goes out under one number, again after each break, until the server confirms it; and each numbered message
/// reaches the handlers at most once, in order. Handlers and continuations may send, interrupt or destroy at any point.
/// </summary>
/// <remarks>
/// Requests have no time-out, and a session is not given up while its attempts to connect succeed. So the caller is not
/// told when the server never answers, replays a message that cannot be read, or accepts a restore that it has forgotten.
/// </remarks>
public sealed partial class MsgConnClient
{
    private readonly StateMachine<State> sm = new();
    private readonly FrameTimer frameTimer = new();
    private readonly Func<int> networkState = Ixo.options.rpc.networkState ?? (static () => 1);

    // One for each caller: of several that await one task, all but the first would resume a frame late.
    private readonly Queue<TaskCompletionSource<bool>> connTasks = new();

    private ConnectOptions connectOptions;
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

    /// <summary>
    /// Raised when the client ends for good. All four events lose their handlers at that moment. For each event, a handler's
    /// failure is written as an error line and the others still hear; none reaches the code that raised the event.
    /// </summary>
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
    /// Starts connecting at the next update. Yields true when the client first runs, and false when it ends before that
    /// or is not idle. A second call before that update replaces the options, and both calls yield the same.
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
        return JoinConnect();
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

    /// <summary>Yields what the <see cref="Connect"/> that is under way will yield.</summary>
    internal Task<bool> JoinConnect()
    {
        var connTask = new TaskCompletionSource<bool>();
        connTasks.Enqueue(connTask);
        return connTask.Task;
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

    private void SettleConnects(bool outcome)
    {
        while (connTasks.TryDequeue(out var connTask))
        {
            connTask.SetResult(outcome);
        }
    }

    private void LogState(string step) => Logger.Debug($"~~~~ {SidInfo}{step}");
}
