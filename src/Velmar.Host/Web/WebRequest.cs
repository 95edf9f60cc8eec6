using System.Text;

namespace Velmar.Host;

/// <summary>
/// One HTTP exchange, or the reading of one file in the packaged-assets folder. The transfer runs on other threads; its
/// outcome appears on the main thread, early in a frame. Poll it, yield it from a routine, or await it. A GET follows
/// redirects, but never from https to http, and a redirected POST fails with its status. An answer is asked for without
/// an encoding, and decoded when it comes encoded all the same. An address that fails for a new reason gets a warning in
/// the log.
/// </summary>
public sealed class WebRequest : WaitInstruction, IDisposable
{
    private readonly WebTransfer _transfer;
    private readonly TaskCompletionSource _completion = new();
    private CancellationTokenSource? _cancellation;

    private WebRequest(HttpMethod method, string url, byte[]? body) => _transfer = new WebTransfer(method, url, body);

    public string Url => _transfer.Url;

    /// <summary>The limit on the whole exchange; 0 for none. It is read by <see cref="Send"/>.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Judges the transfer by its progress; 0 for no such judgement. The answer must begin within this many seconds, and
    /// its body must never fall this many seconds behind 1 KiB a second; a body that keeps up may take as long as it
    /// needs. Set it before sending.
    /// </summary>
    public int StallSeconds { get => _transfer.StallSeconds; set => _transfer.StallSeconds = value; }

    /// <summary>
    /// The longest body that is taken; 0 for no limit. An answer that announces a longer one fails before its body is
    /// read, and one that runs past it fails there. Set it before sending.
    /// </summary>
    public long MostBytes { get => _transfer.MostBytes; set => _transfer.MostBytes = value; }

    /// <summary>Gets the body of a successful answer in place of <see cref="Data"/>. Set it before sending.</summary>
    public IBodyReceiver? Receiver { get => _transfer.Receiver; set => _transfer.Receiver = value; }

    public bool IsDone => _completion.Task.IsCompleted;

    /// <summary>Completes when the request is done, however it went.</summary>
    public Task Completion => _completion.Task;

    /// <summary>
    /// Why the request failed: no connection, a time-out or an HTTP error status. Null until then, and after a success.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The share of the answer that has arrived, from 0 to 1. It stays 0 until the end when the length is not announced.
    /// </summary>
    public float Progress => IsDone ? 1 : _transfer.Progress;

    /// <summary>The whole body of a successful answer; empty otherwise.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary><see cref="Data"/> as UTF-8, without a byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(Data).TrimStart('\uFEFF');

    public override bool KeepWaiting => !IsDone;

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, byte[] body) => new(HttpMethod.Post, url, body);

    /// <summary>
    /// Sets a header before the request is sent. A name given again, in any case, replaces the earlier value. Headers do
    /// not follow a redirect to another server.
    /// </summary>
    public void SetHeader(string name, string value) => _transfer.Headers[name] = value;

    /// <summary>
    /// Starts the transfer and returns this request. Every failure, a bad address included, ends in <see cref="Error"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">It was sent or disposed before.</exception>
    public WebRequest Send()
    {
        if (_cancellation is not null || IsDone)
        {
            throw new InvalidOperationException("A web request is sent once.");
        }

        _cancellation = new CancellationTokenSource(WebTransfer.Limit(TimeoutSeconds), Engine.Options.Clock);
        var cancellation = _cancellation.Token;
        Task.Run(async () =>
        {
            var (data, error) = await _transfer.RunAsync(cancellation);
            MainThread.Post(() =>
            {
                if (!IsDone)
                {
                    WebFailures.Note(Url, error);
                    Finish(data, error);
                }
            });
        });
        return this;
    }

    /// <summary>Sends the request and yields the answer's body.</summary>
    /// <exception cref="HttpRequestException">The request failed; the message is <see cref="Error"/>.</exception>
    public async Task<byte[]> SendAsync()
    {
        await Send().Completion;
        return Error is null ? Data : throw new HttpRequestException(Error);
    }

    /// <summary>Abandons the transfer, if it is still under way; the request then ends with an error.</summary>
    public void Dispose()
    {
        if (!IsDone)
        {
            _cancellation?.Cancel();
            Finish([], "Request aborted");
        }
    }

    private void Finish(byte[] data, string? error)
    {
        if (!IsDone)
        {
            (Data, Error) = (data, error);
            _cancellation?.Dispose();
            _completion.SetResult();
        }
    }
}
