/*
 * Checks the WebSocket client and the message connection built on it against real sockets on the
 * loopback address. The client queues what is sent and hands over received messages one by one
 * through Take, while its events tell of opening and ending; the connection turns this into a
 * task, reads, writes and exceptions. Since the peers run on their own, the tests wait for
 * conditions through host.WaitUntil instead of assuming an order. The last test replaces the
 * network by a handler that never completes a handshake.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using Velmar.Host;
using Velmar.Network;

namespace Velmar.Ixo.Tests;

public sealed class WebSocketTests
{
    [Fact]
    public void Messages_arrive_whole_and_in_order() => TestHost.Run(host =>
    {
        const int Count = 200;
        using var server = new SocketServer(async socket =>
        {
            for (int i = 0; i < Count; i++)
            {
                await SocketServer.WriteAsync(socket, (await SocketServer.ReadAsync(socket))!, last: false);
                // Second part of the same message. With the echoed byte before it, message i has
                // 200 * i + 1 bytes, from 1 up to 39,801, and must arrive as one piece.
                await SocketServer.WriteAsync(socket, new byte[i * 200]);
            }

            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        });
        var client = new WebSocketClient(server.Url);
        List<string> events = [];
        List<string> messages = [];
        client.Opened += () => events.Add("opened");
        client.Closed += events.Add;

        client.Connect();
        for (int i = 0; i < Count; i++)
        {
            // Sent right after Connect, without waiting for Opened, so early messages have to be
            // queued in order.
            client.Send([(byte)i]);
        }

        host.WaitUntil(() => TakeAll() && events.Contains("done") && server.OpenSockets == 0);
        // Messages may have come in between the last take and the check for the end, so the rest
        // is collected once more.
        TakeAll();
        Assert.Equal(["opened", "done"], events);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"{i} {(i * 200) + 1}"), messages);

        bool TakeAll()
        {
            while (client.Take() is { } message)
            {
                messages.Add($"{message[0]} {message.Length}");
            }

            return true;
        }
    });

    [Fact]
    public void A_peer_that_sends_faster_than_the_messages_are_taken_is_slowed_down_and_loses_nothing() => TestHost.Run(host =>
    {
        // Far more than the socket's buffers on both sides and what may wait to be taken.
        const int Count = 128 * 1024;
        int sent = 0;
        using var server = new SocketServer(async socket =>
        {
            byte[] message = new byte[1024];
            for (int i = 0; i < Count; i++)
            {
                // Each message starts with its index, by which a lost or swapped one is found
                // below.
                BitConverter.TryWriteBytes(message, i);
                await SocketServer.WriteAsync(socket, message);
                Volatile.Write(ref sent, i + 1);
            }
        });
        var client = new WebSocketClient(server.Url);
        client.Connect();

        // The count stands still once the server waits for room, or once it has sent everything.
        var still = Stopwatch.StartNew();
        int seen = 0;
        host.WaitUntil(HasStopped);
        // At least one message was sent, but at most 64 MiB. If the client read on without limit,
        // the server would get through all of them.
        Assert.InRange(seen, 1, Count / 2);

        int taken = 0;
        host.WaitUntil(() =>
        {
            while (client.Take() is { } message)
            {
                Assert.Equal(taken++, BitConverter.ToInt32(message));
            }

            return taken == Count;
        });

        bool HasStopped()
        {
            // A count of 0 restarts the watch too, so that a server that has not begun is not
            // mistaken for one that is blocked. It counts as stopped after 300 ms of real time
            // without a change.
            if (Volatile.Read(ref sent) is var now && (now == 0 || now != seen))
            {
                seen = now;
                still.Restart();
            }

            return still.ElapsedMilliseconds > 300;
        }
    });

    [Fact]
    public void What_was_sent_before_a_close_still_leaves() => TestHost.Run(host =>
    {
        var heard = new TaskCompletionSource<byte[]?>();
        using var server = new SocketServer(async socket => heard.SetResult(await SocketServer.ReadAsync(socket)));
        var conn = new WSMsgConn();
        // Before connecting there is simply no message, and reading does not fail.
        Assert.Null(conn.ReadMsg());
        host.Await(conn.ConnectAsync(server.Url));

        conn.WriteMsg([1, 2]);
        // Closing straight after the write must not discard the queued message, and a second close
        // must do no harm.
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
        // The server reads nothing until this is set, so a large queue cannot drain.
        var deaf = new TaskCompletionSource();
        using var server = new SocketServer(_ => deaf.Task);
        var client = new WebSocketClient(server.Url);
        List<string> ends = [];
        client.Closed += _ => ends.Add("closed");
        client.Failed += _ => ends.Add("failed");
        client.Opened += () =>
        {
            // 100 MiB are more than the socket takes unread, so the close has to give up on the
            // rest and ends as a failure. With nothing queued the same server still allows a
            // normal close.
            Enumerable.Repeat(new byte[1 << 20], mebibytes).ToList().ForEach(client.Send);
            client.Close();
        };

        client.Connect();
        host.WaitUntil(() => ends.Count > 0);
        deaf.SetResult();

        // Only one of the two events may be raised, and only once.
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
            // The oversized message is one byte above 64 << 20, which is the 67,108,864 in the
            // expected error.
            await (oversized
                ? SocketServer.WriteAsync(socket, new byte[(64 << 20) + 1])
                : socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, error, CancellationToken.None));
        });
        var conn = new WSMsgConn();

        host.Await(conn.ConnectAsync(server.Url));
        // A failing write shows that the end has been noticed. Reading would not do as a probe,
        // because it could take the queued message.
        host.WaitUntil(() => Record.Exception(() => conn.WriteMsg([0])) is not null && server.OpenSockets == 0);

        // The message [1, 2] was sent before the end but not taken, and still the first read
        // throws.
        Assert.Equal(error, Assert.Throws<IOException>(conn.ReadMsg).Message);
    });

    [Theory]
    [InlineData("", "opened")]
    [InlineData("Sec-WebSocket-Extensions: permessage-deflate", "Sec-WebSocket-Extensions")]
    [InlineData("Sec-WebSocket-Protocol: chat", "protocol")]
    public void An_answer_that_names_an_extension_or_a_subprotocol_never_asked_for_fails_the_connection(
        string named, string end) => TestHost.Run(host =>
    {
        // A plain TCP listener lets the test write the handshake itself, including headers a real
        // server would not send. Port 0 asks the system for a free one.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Task.Run(async () =>
        {
            using var connection = await listener.AcceptTcpClientAsync();
            var stream = connection.GetStream();
            using var reader = new StreamReader(stream);
            string key = "";
            while (await reader.ReadLineAsync() is { Length: > 0 } line)
            {
                // The index 18 is the length of the header's name with its colon. The loop ends at
                // the empty line that closes the request.
                key = line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase) ? line[18..].Trim() : key;
            }

            // RFC 6455 prescribes this calculation with its fixed text. It has to be right, or
            // each row would fail for the wrong reason and the first could not open.
            byte[] accept = SHA1.HashData(System.Text.Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11"));
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
                "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                + $"Sec-WebSocket-Accept: {Convert.ToBase64String(accept)}\r\n{(named == "" ? "" : named + "\r\n")}\r\n"));
            // Keeps the connection open until the client sends something or closes, as leaving the
            // block would dispose it at once.
            _ = await stream.ReadAsync(new byte[1]);
        });
        var client = new WebSocketClient($"ws://{listener.LocalEndpoint}/agent");
        List<string> ends = [];
        client.Opened += () => ends.Add("opened");
        client.Failed += ends.Add;

        client.Connect();
        host.WaitUntil(() => ends.Count > 0);
        client.Close();

        Assert.Contains(end, ends[0], StringComparison.OrdinalIgnoreCase);
    });

    [Theory]
    [InlineData("/agent?p=secret", "Not a ws or wss address.")]
    [InlineData("ws://game.example/agent", "'418'")]
    [InlineData("ws://game.example/never", "closed")]
    public void A_connection_that_does_not_open_fails_its_task(string url, string error) => TestHost.RunUnstarted(host =>
    {
        // The handler has to be in the options before the host starts, which is why this test uses
        // RunUnstarted.
        host.Options = host.Options with { HttpHandler = new Unwilling() };
        host.Start();
        var conn = new WSMsgConn();

        var opening = conn.ConnectAsync(url);
        if (url.EndsWith("never"))
        {
            // Closing during the handshake must fail the pending task, which would otherwise never
            // complete.
            conn.Close();
        }

        Assert.Contains(error, Assert.Throws<IOException>(() => host.Await(opening)).Message);
    });

    /// <summary>
    /// Refuses each handshake with status 418, except for the path /never, where it waits until the
    /// request is cancelled.
    /// </summary>
    private sealed class Unwilling : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
        {
            await Task.Delay(request.RequestUri!.AbsolutePath == "/never" ? Timeout.Infinite : 0, cancellation);
            return new HttpResponseMessage((HttpStatusCode)418);
        }
    }
}
