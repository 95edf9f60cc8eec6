using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Zorquel.Sandbox.Server;

namespace Velmar.Ixo.Tests.Support;

/// <summary>
/// A real WebSocket server that follows the test's script on each connection, and then reads until the client has gone.
/// </summary>
internal sealed class SocketServer : IDisposable
{
    private readonly LoopbackServer _server;
    private int _accepted;
    private int _ended;

    public SocketServer(Func<WebSocket, Task> script) => _server = LoopbackServer.Start(app =>
    {
        app.UseWebSockets();
        app.Run(async context =>
        {
            Interlocked.Increment(ref _accepted);
            try
            {
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                await script(socket);
                while (socket.CloseStatus is null && await ReadAsync(socket) is not null)
                {
                }
            }
            finally
            {
                Interlocked.Increment(ref _ended);
            }
        });
    });

    public string Address => _server.Address;

    public string Url => $"ws://127.0.0.1:{_server.Port}/agent";

    public int Accepted => Volatile.Read(ref _accepted);

    public int OpenSockets => Accepted - Volatile.Read(ref _ended);

    public static Task WriteAsync(WebSocket socket, byte[] bytes, bool last = true) =>
        socket.SendAsync(bytes, WebSocketMessageType.Binary, last, CancellationToken.None);

    /// <summary>The next short message, or null when the client has closed.</summary>
    public static async Task<byte[]?> ReadAsync(WebSocket socket)
    {
        byte[] buffer = new byte[4096];
        var read = await socket.ReceiveAsync(buffer, CancellationToken.None);
        return read.MessageType == WebSocketMessageType.Close ? null : buffer[..read.Count];
    }

    public void Dispose() => _server.Dispose();
}
