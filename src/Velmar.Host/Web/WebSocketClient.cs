namespace Velmar.Host;

/// <summary>
/// One WebSocket connection that carries whole messages. No call blocks. Events are raised on the main thread, among the
/// ordinary components: <see cref="Opened"/>, and at the end either <see cref="Closed"/> or <see cref="Failed"/>, once.
/// The messages that arrive wait in order to be taken. The process waits briefly at its exit for the queued messages
/// to leave.
/// </summary>
public sealed class WebSocketClient(string url)
{
    /// <summary>A longer incoming message fails the connection.</summary>
    public const int MaxMessageLength = 64 * 1024 * 1024;

    /// <summary>
    /// The bytes that may wait to be taken. While they are more, the socket is not read, so that a peer who sends faster
    /// than the messages are taken is slowed down, and nothing is lost; a single message may be longer.
    /// </summary>
    public const int MostWaiting = 4 * 1024 * 1024;

    private readonly WebSocketTransfer _transfer = new(url);
    private bool _started;

    /// <summary>A handler's failure is logged, and the others still run; so for the other events.</summary>
    public event Action? Opened;

    /// <summary>Either side closed the connection; the text is the reason.</summary>
    public event Action<string>? Closed;

    /// <summary>The connection could not be opened, broke, or lost messages in closing; the text says why.</summary>
    public event Action<string>? Failed;

    /// <summary>Starts opening. Every failure, a bad address included, ends in <see cref="Failed"/>.</summary>
    /// <exception cref="InvalidOperationException">It was called before.</exception>
    public void Connect()
    {
        if (_started)
        {
            throw new InvalidOperationException("A WebSocket client connects once.");
        }

        _started = true;
        WebSocketEvents.Mount();
        OpenSockets.Add(_transfer, Task.Run(async () =>
        {
            var (reason, failed) = await _transfer.RunAsync(opened: () => WebSocketEvents.Post(() => Guarded.Raise(Opened)));
            WebSocketEvents.Post(() => CallList<string>.Raise(failed ? Failed : Closed, reason));
        }));
    }

    /// <summary>
    /// The oldest message that has arrived and was not taken yet, or null. Messages that arrive after <see cref="Close"/>
    /// are not kept. Any thread may call this.
    /// </summary>
    public byte[]? Take() => _transfer.Take();

    /// <summary>
    /// Queues one binary message behind the earlier ones; the array must not change afterwards. After the end it is dropped.
    /// </summary>
    public void Send(byte[] message) => _transfer.Send(message);

    /// <summary>
    /// Gives up opening, or closes once the queued messages have left. It may be called at any time, and again. If
    /// it has to give up on messages, which it does after two seconds at most, the connection ends in <see cref="Failed"/>.
    /// </summary>
    public void Close() => _transfer.Close();
}
