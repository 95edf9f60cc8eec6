using System.Net;
using System.Net.Sockets;

namespace Velmar.Ixo.Tests.Support;

/// <summary>
/// A TCP relay in front of a server. It counts the connections that are open, and cuts some in the middle of their bytes.
/// </summary>
internal sealed class Relay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _serverPort;
    private readonly Queue<(bool Upward, int AfterBytes)> _plannedCuts;
    private int _open;
    private int _cuts;

    /// <param name="cuts">One for each of the first connections. The later ones are left whole.</param>
    public Relay(int serverPort, params IEnumerable<(bool Upward, int AfterBytes)> cuts)
    {
        _serverPort = serverPort;
        _plannedCuts = new(cuts);
        _listener.Start();
        Task.Run(AcceptAllAsync);
    }

    public string Address => $"http://{_listener.LocalEndpoint}";

    public int OpenConnections => Volatile.Read(ref _open);

    public int Cuts => Volatile.Read(ref _cuts);

    public void Dispose() => _listener.Dispose();

    private async Task AcceptAllAsync()
    {
        while (true)
        {
            var client = await _listener.AcceptSocketAsync();
            Interlocked.Increment(ref _open);
            _ = RelayAsync(client, _plannedCuts.TryDequeue(out var cut) ? cut : (true, int.MaxValue));
        }
    }

    private async Task RelayAsync(Socket client, (bool Upward, int AfterBytes) cut)
    {
        using (client)
        using (var server = new Socket(SocketType.Stream, ProtocolType.Tcp))
        {
            client.NoDelay = server.NoDelay = true;
            await server.ConnectAsync(IPAddress.Loopback, _serverPort);
            await Task.WhenAny(
                CopyAsync(client, server, cut.Upward ? cut.AfterBytes : int.MaxValue),
                CopyAsync(server, client, cut.Upward ? int.MaxValue : cut.AfterBytes));
        }

        Interlocked.Decrement(ref _open);
    }

    private async Task CopyAsync(Socket from, Socket to, int allowed)
    {
        byte[] buffer = new byte[4096];
        while (await from.ReceiveAsync(buffer) is > 0 and var count)
        {
            await to.SendAsync(buffer.AsMemory(0, Math.Min(count, allowed)));
            if ((allowed -= count) < 0)
            {
                Interlocked.Increment(ref _cuts);
                return;
            }
        }
    }
}
