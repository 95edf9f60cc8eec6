using System.Net.WebSockets;
using System.Threading.Channels;
using Velmar.Host;
using Velmar.Tav;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>One socket: its handshake, its heartbeats and its encoding. It knows nothing of sequence numbers.</summary>
internal sealed class Link(ConnectQuery query, Action abort)
{
    private const int HandshakeVersion = 3;
    private const byte HandshakeByte = 3;

    private readonly FrameCodec _codec = new(query.Encoding);
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    private readonly byte[] _chunk = new byte[16 * 1024];

    public ConnectQuery Query => query;

    /// <summary>Queues a message. It leaves in its turn, and not before the handshake.</summary>
    public void Send(TavDocument message) => _outgoing.Writer.TryWrite(_codec.Encode(message));

    /// <summary>Cuts the connection without a word.</summary>
    public void Abort() => abort();

    /// <summary>Runs until the client closes, and hands over each of its frames: null for one that is no document.</summary>
    public async Task RunAsync(WebSocket socket, Action<TavDocument?> received)
    {
        if (query.Version >= HandshakeVersion)
        {
            if (await ReceiveAsync(socket) is not [HandshakeByte])
            {
                return;
            }

            await SendAsync(socket, [HandshakeByte]);
        }

        var sending = SendAllAsync(socket);
        try
        {
            while (await ReceiveAsync(socket) is { } frame)
            {
                if (frame.Length <= 1)
                {
                    _outgoing.Writer.TryWrite(frame);
                }
                else
                {
                    received(_codec.Decode(frame)?.AsDocument);
                }
            }
        }
        finally
        {
            _outgoing.Writer.Complete();
            await sending;
        }
    }

    private static Task SendAsync(WebSocket socket, byte[] frame) =>
        socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);

    private async Task SendAllAsync(WebSocket socket)
    {
        await foreach (byte[] frame in _outgoing.Reader.ReadAllAsync())
        {
            await SendAsync(socket, frame);
        }

        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
    }

    /// <summary>The next whole message; null when the client has closed, or sends one that is too long.</summary>
    private async Task<byte[]?> ReceiveAsync(WebSocket socket)
    {
        var message = new MemoryStream();
        ValueWebSocketReceiveResult fragment;
        do
        {
            fragment = await socket.ReceiveAsync(_chunk.AsMemory(), CancellationToken.None);
            message.Write(_chunk, 0, fragment.Count);
            if (fragment.MessageType == WebSocketMessageType.Close || message.Length > WebSocketClient.MaxMessageLength)
            {
                return null;
            }
        }
        while (!fragment.EndOfMessage);

        return message.ToArray();
    }
}
