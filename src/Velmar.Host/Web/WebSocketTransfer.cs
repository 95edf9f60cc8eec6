using System.Net.WebSockets;
using System.Threading.Channels;

namespace Velmar.Host;

/// <summary>The half of a <see cref="WebSocketClient"/> that runs off the main thread.</summary>
internal sealed class WebSocketTransfer(string url)
{
    private const int ChunkSize = 16 * 1024;
    private const string PlainClose = "The connection was closed.";
    private const string LossyClose = "The connection was closed before all its messages had left.";

    /// <summary>How long a closing socket may take. Real time: it must also run out when the frames have stopped.</summary>
    public static readonly TimeSpan Farewell = TimeSpan.FromSeconds(2);

    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    private readonly CancellationTokenSource _abort = new();
    private readonly byte[] _chunk = new byte[ChunkSize];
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
        StopSending();
    }

    /// <summary>Carries the connection from opening to its end, and says how it ended. It never throws.</summary>
    public async Task<(string Reason, bool Failed)> RunAsync(Action opened, Action<byte[]> received)
    {
        using var socket = new ClientWebSocket();
        try
        {
            await OpenAsync(socket);
            _open = true;
            opened();

            var sending = SendAllAsync(socket);
            while (await ReceiveAsync(socket) is { } message)
            {
                received(message);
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
        await socket.ConnectAsync(address, invoker, _abort.Token);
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
