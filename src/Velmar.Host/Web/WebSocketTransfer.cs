using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Velmar.Host;

/// <summary>The half of a <see cref="WebSocketClient"/> that runs off the main thread.</summary>
internal sealed class WebSocketTransfer(string url)
{
    private const int ChunkSize = 16 * 1024;
    private const string PlainClose = "The connection was closed.";
    private const string LossyClose = "The connection was closed before all its messages had left.";

    // What a message costs beside its bytes, so that a flood of empty ones is bounded too.
    private const int MessageCost = 64;

    private const string Extensions = "Sec-WebSocket-Extensions";

    /// <summary>How long a closing socket may take. Real time: it must also run out when the frames have stopped.</summary>
    public static readonly TimeSpan Farewell = TimeSpan.FromSeconds(2);

    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    private readonly CancellationTokenSource _abort = new();
    private readonly byte[] _chunk = new byte[ChunkSize];
    private readonly ConcurrentQueue<byte[]> _arrived = new();
    private long _untaken;
    private TaskCompletionSource? _room;
    private volatile bool _open;
    private volatile bool _closeRequested;
    private int _unsent;

    public void Send(byte[] message)
    {
        if (_outgoing.Writer.TryWrite(message))
        {
            Interlocked.Increment(ref _unsent);
        }
    }

    public void Close()
    {
        _closeRequested = true;
        Volatile.Read(ref _room)?.TrySetResult();
        StopSending();
    }

    /// <inheritdoc cref="WebSocketClient.Take"/>
    public byte[]? Take()
    {
        if (!_arrived.TryDequeue(out byte[]? message))
        {
            return null;
        }

        Interlocked.Add(ref _untaken, -(message.Length + MessageCost));
        Volatile.Read(ref _room)?.TrySetResult();
        return message;
    }

    /// <summary>Carries the connection from opening to its end, and says how it ended. It never throws.</summary>
    public async Task<(string Reason, bool Failed)> RunAsync(Action opened)
    {
        using var socket = new ClientWebSocket();
        try
        {
            await OpenAsync(socket);
            _open = true;
            opened();

            var sending = SendAllAsync(socket);
            while (await NextAsync(socket) is { } message)
            {
                // Once closing, nobody takes them.
                if (!_closeRequested)
                {
                    Interlocked.Add(ref _untaken, message.Length + MessageCost);
                    _arrived.Enqueue(message);
                }
            }

            StopSending();
            await sending;
            return Closed(socket.CloseStatusDescription);
        }
        catch (Exception failure)
        {
            return _closeRequested ? Closed(null) : (WebTransfer.Describe(failure), true);
        }
        finally
        {
            _outgoing.Writer.TryComplete();
        }
    }

    private (string Reason, bool Failed) Closed(string? peersReason) => _closeRequested && Volatile.Read(ref _unsent) > 0
        ? (LossyClose, true)
        : (string.IsNullOrEmpty(peersReason) ? PlainClose : peersReason, false);

    /// <summary>
    /// The next message, once the messages that were not taken leave room for it; null once the peer has closed. Meanwhile
    /// the socket is not read, so that the peer slows down.
    /// </summary>
    private async Task<byte[]?> NextAsync(ClientWebSocket socket)
    {
        while (!_closeRequested && Interlocked.Read(ref _untaken) >= WebSocketClient.MostWaiting)
        {
            // Set before the count is read again, so that a message taken in between is seen one way or the other.
            var room = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Interlocked.Exchange(ref _room, room);
            if (!_closeRequested && Interlocked.Read(ref _untaken) >= WebSocketClient.MostWaiting)
            {
                await room.Task.WaitAsync(_abort.Token);
            }
        }

        return await ReceiveAsync(socket);
    }

    private void StopSending()
    {
        if (_outgoing.Writer.TryComplete())
        {
            _abort.CancelAfter(_open ? Farewell : TimeSpan.Zero);
        }
    }

    private async Task OpenAsync(ClientWebSocket socket)
    {
        // The address is left out of the error: its query may hold a token.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("ws" or "wss"))
        {
            throw new UriFormatException("Not a ws or wss address.");
        }

        var handler = Engine.Options.HttpHandler;
        using var invoker = handler is null ? null : new HttpMessageInvoker(handler, disposeHandler: false);
        socket.Options.CollectHttpResponseDetails = true;
        await socket.ConnectAsync(address, invoker, _abort.Token);

        // No extension is asked for, so a server that names one speaks something else. The socket itself refuses a
        // subprotocol that was not asked for.
        if (socket.HttpResponseHeaders?.TryGetValue(Extensions, out var named) == true && named.Any(value => value.Length > 0))
        {
            throw new WebSocketException(WebSocketError.HeaderError, $"The server named a {Extensions} that was not asked for.");
        }

        socket.HttpResponseHeaders = null;
    }

    private async Task SendAllAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (byte[] message in _outgoing.Reader.ReadAllAsync(_abort.Token))
            {
                await socket.SendAsync(message, WebSocketMessageType.Binary, endOfMessage: true, _abort.Token);
                Interlocked.Decrement(ref _unsent);
            }

            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, _abort.Token);
        }
        catch (Exception)
        {
            // The receiving side then fails too, and reports the end.
            socket.Abort();
        }
    }

    /// <summary>The next message with its fragments joined, or null once the peer has closed.</summary>
    private async Task<byte[]?> ReceiveAsync(ClientWebSocket socket)
    {
        MemoryStream? earlier = null;
        while (true)
        {
            var fragment = await socket.ReceiveAsync(_chunk.AsMemory(), _abort.Token);
            if (fragment.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            if (fragment.EndOfMessage && earlier is null)
            {
                return _chunk[..fragment.Count];
            }

            earlier ??= new MemoryStream();
            if (earlier.Length + fragment.Count > WebSocketClient.MaxMessageLength)
            {
                throw new InvalidDataException($"A message is longer than {WebSocketClient.MaxMessageLength} bytes.");
            }

            earlier.Write(_chunk, 0, fragment.Count);
            if (fragment.EndOfMessage)
            {
                return earlier.ToArray();
            }
        }
    }
}
