using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

/// <summary>
/// One message from the server, or an outcome that the client made itself. The fields' names are the wire's keys.
/// </summary>
public sealed class ReceiveMsg
{
    private static readonly JsonEncoderConfig BodyInLog = new() { simpleBinary = true };

    /// <summary>The awaited request that this message answers; empty for any other message.</summary>
    public SendMsg sendMsg;

    /// <summary>The server's number for this message; 0 or less when it stands outside the sequence.</summary>
    public int seq;

    /// <summary>The number of the request that it answers; 0 for a push.</summary>
    public int resp;

    /// <summary>The highest request that the server confirms.</summary>
    public int ack;

    /// <summary>In lower case, however the server spelled it.</summary>
    public string? cmd;

    /// <summary>0 for success; see <see cref="ErrorCode"/>.</summary>
    public int code;

    public string? error;

    /// <summary>The server's time in milliseconds since the Unix epoch; 0 when it gave none.</summary>
    public long time;

    /// <summary>Filled only when the server sends that key.</summary>
    public long receiveTime;

    /// <summary>The milliseconds from sending the request to its answer; 0 when there was no awaited request.</summary>
    public long rtt;

    /// <summary>The data, in the binary form.</summary>
    public byte[]? body;

    private TavValue? _rawData;

    /// <summary>The body as a value tree, decoded once. Without a body it is the null value.</summary>
    public TavValue rawData => _rawData ??= body is null ? TavNull.Null : TavUtils.D2T(body);

    /// <summary>The body decoded into a new object.</summary>
    public T? GetData<T>() => TavUtils.D2O<T>(body, false);

    /// <summary>Merges the body into the given object.</summary>
    public void GetData<T>(ref T? obj) => TavUtils.D2O(body, ref obj, false);

    /// <summary>The message as one line of JSON, with the body as its last member "data".</summary>
    public string ToLogString()
    {
        string head = Logger.ToLogString(new LogInfo(seq, resp, cmd, code, error, time, rtt));
        return body is null ? head : $"{head[..^1]},\"data\":{TavUtils.D2J(body, BodyInLog)}}}";
    }

    internal static ReceiveMsg Offline() => new() { code = ErrorCode.CANCELED, error = "offline" };

    internal void LowerCommand() => cmd = cmd?.ToLowerInvariant();

    public readonly record struct LogInfo(int seq, int resp, string? cmd, int code, string? error, long time, long rtt);
}
