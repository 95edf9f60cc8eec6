using System.Net;
using System.Net.WebSockets;
using Velmar.Host;
using Velmar.Network;

namespace Velmar.Ixo.Tests;

public sealed class WebSocketTests
{
    [Fact]
    public void Messages_arrive_whole_in_order_and_on_the_main_thread() => TestHost.Run(host =>
    {
        const int Count = 200;
        using var server = new SocketServer(async socket =>
        {
            for (int i = 0; i < Count; i++)
            {
                await SocketServer.WriteAsync(socket, (await SocketServer.ReadAsync(socket))!, last: false);
                await SocketServer.WriteAsync(socket, new byte[i * 200]);
            }

            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        });
        var client = new WebSocketClient(server.Url);
        List<string> events = [];
        client.Opened += () => events.Add("opened");
        client.Received += message => events.Add($"{message[0]} {message.Length} {MainThread.IsCurrent}");
        client.Closed += events.Add;

        client.Connect();
        for (int i = 0; i < Count; i++)
        {
            client.Send([(byte)i]);
        }

        host.WaitUntil(() => events.Contains("done") && server.OpenSockets == 0);
        Assert.Equal(["opened", .. Enumerable.Range(0, Count).Select(i => $"{i} {(i * 200) + 1} True"), "done"], events);
    });

    [Fact]
    public void What_was_sent_before_a_close_still_leaves() => TestHost.Run(host =>
    {
        var heard = new TaskCompletionSource<byte[]?>();
        using var server = new SocketServer(async socket => heard.SetResult(await SocketServer.ReadAsync(socket)));
        var conn = new WSMsgConn();
        Assert.Null(conn.ReadMsg());
        host.Await(conn.ConnectAsync(server.Url));

        conn.WriteMsg([1, 2]);
        conn.Close();
        conn.Close();

        Assert.Equal([1, 2], host.Await(heard.Task));
        host.WaitUntil(() => server.OpenSockets == 0);
    });

    [Theory]
    [InlineData(0, "closed")]
    [InlineData(100, "failed")]
    public void A_close_fails_when_it_gives_up_on_queued_messages(int mebibytes, string end) => TestHost.Run(host =>
    {
        var deaf = new TaskCompletionSource();
        using var server = new SocketServer(_ => deaf.Task);
        var client = new WebSocketClient(server.Url);
        List<string> ends = [];
        client.Closed += _ => ends.Add("closed");
        client.Failed += _ => ends.Add("failed");
        client.Opened += () =>
        {
            Enumerable.Repeat(new byte[1 << 20], mebibytes).ToList().ForEach(client.Send);
            client.Close();
        };

        client.Connect();
        host.WaitUntil(() => ends.Count > 0);
        deaf.SetResult();

        Assert.Equal([end], ends);
    });

    [Theory]
    [InlineData(false, "maintenance")]
    [InlineData(true, "A message is longer than 67108864 bytes.")]
    public void The_end_of_a_connection_comes_before_its_queued_messages(bool oversized, string error) => TestHost.Run(host =>
    {
        using var server = new SocketServer(async socket =>
        {
            await SocketServer.WriteAsync(socket, [1, 2]);
            await (oversized
                ? SocketServer.WriteAsync(socket, new byte[(64 << 20) + 1])
                : socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, error, CancellationToken.None));
        });
        var conn = new WSMsgConn();

        host.Await(conn.ConnectAsync(server.Url));
        host.WaitUntil(() => Record.Exception(() => conn.WriteMsg([0])) is not null && server.OpenSockets == 0);

        Assert.Equal(error, Assert.Throws<IOException>(conn.ReadMsg).Message);
    });

    [Theory]
    [InlineData("/agent?p=secret", "Not a ws or wss address.")]
    [InlineData("ws://game.example/agent", "'418'")]
    [InlineData("ws://game.example/never", "closed")]
    public void A_connection_that_does_not_open_fails_its_task(string url, string error) => TestHost.RunUnstarted(host =>
    {
        host.Options = host.Options with { HttpHandler = new Unwilling() };
        host.Start();
        var conn = new WSMsgConn();

        var opening = conn.ConnectAsync(url);
        if (url.EndsWith("never"))
        {
            conn.Close();
        }

        Assert.Contains(error, Assert.Throws<IOException>(() => host.Await(opening)).Message);
    });

    private sealed class Unwilling : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
        {
            await Task.Delay(request.RequestUri!.AbsolutePath == "/never" ? Timeout.Infinite : 0, cancellation);
            return new HttpResponseMessage((HttpStatusCode)418);
        }
    }
}
