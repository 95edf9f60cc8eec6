using System.Diagnostics.CodeAnalysis;
using Velmar.Host;
using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

/// <summary>Sends each request as one HTTP POST. Requests may overlap, and their answers come in any order.</summary>
public class HttpDelegate : DelegateBase
{
    public const string ENCODING_KEY = "Ixo-Encoding";
    public const string CONTENT_TYPE_KEY = "Content-Type";
    public const string TOKEN_KEY = "Ixo-Token";
    public const string VERSION_KEY = "Ixo-Version";

    private const string PackCommand = "_resppak";

    /// <summary>The delegate that was last built as not standalone.</summary>
    public static HttpDelegate? current;

    /// <summary>The server's base address; without one, that of the start-up options.</summary>
    public string? url;

    /// <summary>Sent with every request, in this order.</summary>
    public readonly OrderedDictionary<string, string> defaultHeaders = new()
    {
        [ENCODING_KEY] = Rpc.Encoding.X,
        [CONTENT_TYPE_KEY] = "application/octet-stream",
    };

    private int seq;
    private IEncryptor enc = Encryptor.GetEncryptor(Rpc.Encoding.X);

    public HttpDelegate(bool standalone = false)
    {
        if (!standalone)
        {
            current = this;
        }
    }

    [AllowNull]
    public string Token
    {
        get => HeaderOf(TOKEN_KEY);
        set => defaultHeaders[TOKEN_KEY] = value ?? "";
    }

    [AllowNull]
    public string Version
    {
        get => HeaderOf(VERSION_KEY);
        set => defaultHeaders[VERSION_KEY] = value ?? "";
    }

    /// <summary>The frame encoding of later requests and of their answers; "x" at first.</summary>
    [AllowNull]
    public string Encoding
    {
        get => HeaderOf(ENCODING_KEY);
        set
        {
            defaultHeaders[ENCODING_KEY] = value ?? Rpc.Encoding.NULL;
            enc = Encryptor.GetEncryptor(value);
        }
    }

    /// <summary>
    /// Posts the request, dispatches every message of the answer and yields the first. An answer that cannot be decoded or
    /// dispatched yields a message with the code <see cref="ErrorCode.UNKNOWN"/>.
    /// </summary>
    /// <exception cref="HttpRequestException">There was no connection, a time-out or an HTTP error status.</exception>
    public async Task<ReceiveMsg> SendAsync(SendMsg sendMsg)
    {
        // The answer comes in the request's encoding, even if the delegate's has changed by then.
        var encoder = enc;
        byte[] body = encoder.Encrypt(TavUtils.O2D(sendMsg.data));
        int number = ++seq;
        using var request = BuildRequest(sendMsg, number, body);
        LogRequest(sendMsg, number);

        long sentAt = TimeUtil.LoaclTime;
        byte[] answer = await request.SendAsync();

        var result = Receive(answer, encoder, rtt: TimeUtil.LoaclTime - sentAt);
        result.sendMsg = sendMsg;
        return result;
    }

    // The line holds the data one level deeper than the body does, so it may fail where the body does not: the request
    // is numbered already and goes out all the same.
    private static void LogRequest(SendMsg sendMsg, int number)
    {
        try
        {
            Logger.Debug(() => ">>>> http send: " + Logger.ToLogString(ReqLogInfo.Of(sendMsg, number)), Logger.Sent);
        }
        catch (Exception failure)
        {
            Logger.Error(failure);
        }
    }

    private static int TimeoutSecondsOf(SendMsg sendMsg)
    {
        long milliseconds = sendMsg.timeout > 0 ? sendMsg.timeout : Ixo.options.rpc.httpTimeout;

        // A timer counts no further than about 24 days, which is as good as for ever.
        return milliseconds > 1000 ? (int)Math.Min(milliseconds, int.MaxValue) / 1000 : 0;
    }

    private static ReceiveMsg[] Unpack(ReceiveMsg answer)
    {
        answer.LowerCommand();
        if (answer.cmd != PackCommand)
        {
            return [answer];
        }

        var records = answer.GetData<ReceiveMsg[]>() is [_, ..] some ? some : throw new InvalidDataException("the pack holds no message");
        answer.Share(records);
        return records;
    }

    private string HeaderOf(string name) => defaultHeaders.TryGetValue(name, out string? value) ? value : "";

    private WebRequest BuildRequest(SendMsg sendMsg, int number, byte[] body)
    {
        string? path = sendMsg.cmd?.Replace('_', '/').ToLowerInvariant();
        string hint = string.IsNullOrEmpty(sendMsg.hint) ? "" : "&_hint=" + sendMsg.hint;
        var request = WebRequest.Post($"{url ?? Ixo.options.url}/{path}?_seq={number}{hint}", body);
        request.TimeoutSeconds = TimeoutSecondsOf(sendMsg);

        // No frame is longer, so a longer answer is refused before it takes memory.
        request.MostBytes = Limits.MostInflated;
        foreach (var (name, value) in defaultHeaders.Concat(sendMsg.headers ?? []))
        {
            request.SetHeader(name, value);
        }

        return request;
    }

    private ReceiveMsg Receive(byte[] answer, IEncryptor encoder, long rtt)
    {
        try
        {
            var records = Unpack(Encryptor.DecodeMsg(answer, encoder));
            foreach (var record in records)
            {
                (record ?? throw new InvalidDataException("the pack holds something that is no message")).LowerCommand();
                record.rtt = rtt;
                Dispatch(record);
            }

            return records[0];
        }
        catch (Exception failure)
        {
            Logger.Error(failure);
            var outcome = new ReceiveMsg { code = ErrorCode.UNKNOWN, error = FailureText.Message(failure) };
            Dispatch(outcome);
            return outcome;
        }
    }

    private void Dispatch(ReceiveMsg msg)
    {
        Logger.Debug(msg, "<<<< http recieve: ", Logger.Received);
        DoReceiveMsg(msg);
    }

    private readonly record struct ReqLogInfo(
        string? cmd, long c, string? hint, int seq, Dictionary<string, string>? headers, object? data)
    {
        public static ReqLogInfo Of(SendMsg msg, int seq) =>
            new(msg.cmd, msg.c, msg.hint, seq, msg.headers?.ToDictionary(header => header.Key, Masked), msg.data);

        private static string Masked(KeyValuePair<string, string> header) =>
            header.Key.Equals(TOKEN_KEY, StringComparison.OrdinalIgnoreCase) ? "***" : header.Value;
    }
}
