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

    // What each conversion of the body may make: the share of the frame that it came in. Without a frame, the body is a
    // message of its own.
    private long allowance;

    private TavValue? _rawData;

    /// <summary>The body as a value tree, decoded once. Without a body it is the null value.</summary>
    public TavValue rawData => _rawData ??= body is null ? TavNull.Null : Read(body, decoder => decoder.Decode());

    /// <summary>The body decoded into a new object.</summary>
    public T? GetData<T>() => body is null ? default : Read(body, decoder => As<T>(TavUtils.D2O(decoder, null, typeof(T))));

    /// <summary>Merges the body into the given object, and replaces it with the result: the default without a body.</summary>
    public void GetData<T>(ref T? obj)
    {
        var existing = obj;
        obj = body is null ? default : Read(body, decoder => As<T>(TavUtils.D2O(decoder, existing, typeof(T))));
    }

    /// <summary>The message as one line of JSON, with the body as its last member "data".</summary>
    public string ToLogString() => LogLine("", "");

    internal static ReceiveMsg Offline() => new() { code = ErrorCode.CANCELED, error = "offline" };

    /// <summary>Merges the body into an object of its own type.</summary>
    internal void MergeInto(object root)
    {
        if (body is not null)
        {
            Read(body, decoder => TavUtils.D2O(decoder, root, root.GetType()));
        }
    }

    /// <summary>
    /// Gives each record of a pack its share of this message's budget, so that together they may make no more than the
    /// frame that brought them: half of it evenly, for the head and the log line that every record has, and half in
    /// proportion to their bodies.
    /// </summary>
    internal void Share(ReceiveMsg?[] records)
    {
        long half = Allowance / 2;
        long even = half / Math.Max(records.Length, 1);
        double bodies = Math.Max(1, records.Sum(record => (double)LengthOf(record)));
        foreach (var record in records)
        {
            record?.PayFrom(Math.Max(1, even + (long)(half * (LengthOf(record) / bodies))));
        }

        static int LengthOf(ReceiveMsg? record) => record?.body?.Length ?? 0;
    }

    /// <summary>
    /// The log line of this message between <paramref name="prefix"/> and <paramref name="suffix"/>. It is made whole in one
    /// text, and its budget pays for that text and for the copy that the log makes of it; what the budget cannot pay is left
    /// out, and the line says so.
    /// </summary>
    internal string LogLine(string prefix, string suffix)
    {
        var budget = BudgetOfBody();
        using var encoder = JsonEncoder.Get(BodyInLog);
        encoder.EncodeRaw(prefix);
        encoder.WriteLine(budget, () =>
        {
            string head = Logger.ToLogString(new LogInfo(seq, resp, cmd, code, error, time, rtt), budget);
            if (body is null)
            {
                encoder.EncodeRaw(head);
                return;
            }

            // The body is the head's last member.
            using var decoder = BytesDecoder.Get(body, budget);
            encoder.EncodeRaw(head.AsSpan(0, head.Length - 1));
            encoder.EncodeRaw(",\"data\":");
            encoder.Encode(decoder);
            encoder.EncodeRaw("}");
        });
        encoder.EncodeRaw(suffix);
        return encoder.Result();
    }

    internal void LowerCommand() => cmd = cmd?.ToLowerInvariant();

    /// <summary>Has every conversion of the body pay from <paramref name="share"/>, through <see cref="TavUtils"/> too.</summary>
    internal void PayFrom(long share)
    {
        allowance = share;
        if (body is not null)
        {
            Budget.HoldTo(body, share);
        }
    }

    private static T? As<T>(object? result) => result is null ? default : (T)result;

    private long Allowance => allowance > 0 ? allowance : Budget.AllowanceOf(body?.Length ?? 0);

    private Budget BudgetOfBody() => new(Allowance);

    private T Read<T>(byte[] bytes, Func<BytesDecoder, T> read)
    {
        using var decoder = BytesDecoder.Get(bytes, BudgetOfBody());
        return read(decoder);
    }

    public readonly record struct LogInfo(int seq, int resp, string? cmd, int code, string? error, long time, long rtt);
}
