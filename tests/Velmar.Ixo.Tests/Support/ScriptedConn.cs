using Velmar.Network;

namespace Velmar.Ixo.Tests.Support;

/// <summary>A message connection whose other end is the test, so that every event falls in a known frame.</summary>
internal sealed class ScriptedConn(string protocol) : IMsgConn
{
    private readonly Queue<byte[]> _incoming = new();

    public string Protocol => protocol;

    public long StartedAt { get; } = TimeUtil.LoaclTime;

    public string Url { get; private set; } = "";

    public TaskCompletionSource Opening { get; } = new();

    public List<byte[]> Written { get; } = [];

    public bool IsClosed { get; private set; }

    public bool FailsWrites { get; set; }

    /// <summary>The value of one key in each unencoded document that the client wrote; 0 where it is missing.</summary>
    public int[] WrittenValues(string key) =>
        [.. Written.Where(frame => frame.Length > 1).Select(frame => TavUtils.D2T(frame).AsDocument!.GetInt(key))];

    /// <summary>Queues a frame for the client: bytes as they are, anything else as a message with those members.</summary>
    public void Say(object frame) => _incoming.Enqueue(frame as byte[] ?? Frames.Of(frame));

    public Task ConnectAsync(string url)
    {
        Url = url;
        return Opening.Task;
    }

    public void WriteMsg(byte[] bytes) => Written.Add(FailsWrites ? throw new IOException("broken pipe") : [.. bytes]);

    public byte[]? ReadMsg() => _incoming.TryDequeue(out byte[]? frame) ? frame : null;

    public void Close() => IsClosed = true;
}
