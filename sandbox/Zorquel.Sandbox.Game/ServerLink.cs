using Velmar.Host;
using Velmar.Ixo;
using Velmar.Ixo.Data;
using Velmar.Ixo.Rpc;

namespace Zorquel.Sandbox.Game;

/// <summary>
/// Keeps a session with the game server. The RPC client mends a broken connection by itself; when it gives a session up
/// for good, this starts a new one.
/// </summary>
public sealed class ServerLink : Component
{
    private static readonly TimeSpan Pause = TimeSpan.FromSeconds(1);

    private readonly MsgConnDelegate _socket = Sender.Default.conn;
    private EventListener? _pushes;

    public bool IsConnected => _socket.Connected;

    public MsgConnClient.State State => _socket.ConnectionState;

    /// <summary>Of the latest answer, in milliseconds; null before the first.</summary>
    public long? RoundTrip { get; private set; }

    public int PushCount { get; private set; }

    public void Open(string? server, string token)
    {
        Ixo.Startup(StartupOptions.Default with { url = server });
        _pushes = _socket.On<Tick>(_ => PushCount++);
        KeepConnected(new ConnectOptions { encoding = Encoding.X, token = token, connVer = 3 }).Forget();
    }

    public void Interrupt() => _socket.Interrupt();

    protected override void OnDestroy()
    {
        _pushes?.Off();
        _socket.Close();
    }

    private async Task KeepConnected(ConnectOptions options)
    {
        while (IsAlive)
        {
            if (await Sender.Current.Connect(options) && await Ping())
            {
                Log.Info($"The server answered in {RoundTrip} ms");
                do
                {
                    await MainThread.Delay(Pause);
                }
                while (IsAlive && await Ping());
            }

            await MainThread.Delay(Pause);
        }
    }

    /// <summary>False when the session is over. During a reconnection the request simply waits.</summary>
    private async Task<bool> Ping()
    {
        var answer = await Sender.Current.SendAsync(new SendMsg { cmd = "echo", data = new Echo { text = "ping" } });
        RoundTrip = answer.code == 0 ? answer.rtt : null;
        return answer.code >= 0;
    }

    private sealed class Echo : ReqBase
    {
        public string? text;
    }

    /// <summary>The server's push. The type's name is the command that it listens to.</summary>
    private sealed class Tick : RespBase;
}
