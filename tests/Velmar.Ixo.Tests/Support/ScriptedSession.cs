using Velmar.Network;

namespace Velmar.Ixo.Tests.Support;

/// <summary>A socket delegate whose connections are scripted, with a record of all that it reports.</summary>
internal sealed class ScriptedSession
{
    // A frame of whole milliseconds, of which the frame clock drops nothing.
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);

    private readonly TestHost _host;

    private ScriptedSession(TestHost host)
    {
        _host = host;
        Ixo.options.url = "https://game.example";
        Ixo.options.rpc.networkState = () => NetworkKind;
        Offer("ws");
        Socket.OnMsg += Messages.Add;
        Socket.OnClose += reason => Reports.Add((reason.code, reason.error));
    }

    public MsgConnDelegate Socket { get; } = new(standalone: true);

    public List<ScriptedConn> Attempts { get; } = [];

    public ScriptedConn Conn => Attempts[^1];

    public List<ReceiveMsg> Messages { get; } = [];

    public List<(int, string?)> Reports { get; } = [];

    public int NetworkKind { get; set; } = 1;

    public MsgConnClient.State State => Socket.ConnectionState;

    public static ScriptedSession Idle(TestHost host) => new(host);

    public static ScriptedSession Running(TestHost host, ConnectOptions options = default)
    {
        var session = new ScriptedSession(host);
        session.Socket.Connect(options);
        session.Accept();
        return session;
    }

    public void Offer(string protocol) => MsgConnFactory.Register(protocol, () =>
    {
        Attempts.Add(new ScriptedConn(protocol));
        return Conn;
    });

    public void Pass(int milliseconds)
    {
        for (int passed = 0; passed < milliseconds; passed += Frame.Milliseconds)
        {
            _host.Step(Frame);
        }
    }

    /// <summary>One connection update, in which no time passes.</summary>
    public void Update() => _host.Step(TimeSpan.Zero);

    /// <summary>Lets time pass until the client starts another attempt.</summary>
    public ScriptedConn NextAttempt()
    {
        int before = Attempts.Count;
        for (int frames = 0; Attempts.Count == before; frames++)
        {
            Assert.True(frames < 1000, "The client made no further attempt.");
            _host.Step(Frame);
        }

        return Conn;
    }

    /// <summary>Opens the next attempt, and runs the update in which the client notices.</summary>
    public void Accept()
    {
        NextAttempt().Opening.SetResult();
        Update();
    }

    /// <summary>The frames arrive together, and the client gets one update to read them.</summary>
    public void Hear(params object[] frames)
    {
        Array.ForEach(frames, Conn.Say);
        Update();
    }

    public Task<ReceiveMsg> Ask(string cmd = "ask") => Socket.SendAsync(new SendMsg { cmd = cmd });
}
