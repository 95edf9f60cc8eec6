/*
 * Runs the client over real loopback sockets, against the sandbox game server, a relay that cuts
 * connections, or a raw server that sends prepared bytes. Real input and output take an unknown
 * time, so tests step the host until a condition holds instead of passing a fixed time. Deadlines
 * are suspended before connecting, so that a slow machine does not end a session; the test about
 * the deadline puts the default options back. Most tests share the Connect helper, which returns a
 * running socket and a task for its first close reason.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Game;

namespace Velmar.Ixo.Tests;

public sealed class RealSocketTests
{
    [Theory]
    [InlineData(1, "", 0)]
    [InlineData(2, "x", 2)]
    [InlineData(3, "gx", 3)]
    [InlineData(4, "unknown", 3)]
    public void However_the_connection_is_cut_everything_arrives_once_and_in_order(int seed, string encoding, int connVer) =>
        TestHost.Run(host =>
        {
            const int Cuts = 30;
            var serverClock = new FakeTimeProvider();
            // The server's clock moves only when the test advances it, so the number of pushes is
            // under the test's control.
            var game = new GameServer { Clock = serverClock, PushInterval = TimeSpan.FromMilliseconds(1) };
            ConcurrentQueue<int> handled = [];
            game.Handle("count", request =>
            {
                handled.Enqueue(request.Data.AsInt);
                return [request.Answer(request.Data)];
            });
            var random = new Random(seed);
            using var server = LoopbackServer.Start(game.MapRoutes);
            // The seed fixes the plan of cuts, so a failing case can be repeated with the same
            // numbers.
            using var relay = new Relay(server.Port, Enumerable.Range(0, Cuts).Select(i => (i % 2 == 0, random.Next(3000))));

            RealNetwork.SuspendDeadlines();
            Ixo.options.url = relay.Address;
            Ixo.options.rpc.heartbeatInterval = 100;
            List<int> answers = [], pushes = [];
            Sender.Default.conn.On<Tick>(tick => pushes.Add(tick.GetData()!.count));
            var connecting = Sender.Current.Connect(new ConnectOptions { encoding = encoding, connVer = connVer });
            host.StepUntil(() => connecting.IsCompleted);

            // Each request comes with a push, whatever state the connection is in.
            int sent = 0;
            host.StepUntil(() =>
            {
                // At most six requests are unanswered at a time, which keeps traffic in flight at
                // each cut without letting the backlog grow.
                if (sent - answers.Count < 6)
                {
                    var request = Sender.Current.SendAsync(new SendMsg { cmd = "count", data = ++sent });
                    request.GetAwaiter().OnCompleted(() => answers.Add(request.Result.rawData.AsInt));
                    // One interval makes one push due, so after n requests the pushes should count
                    // from 1 to n as well.
                    serverClock.Advance(game.PushInterval);
                }

                return relay.Cuts == Cuts;
            });
            // Uses >= so that a duplicate ends the wait and fails the comparisons below, where ==
            // could be stepped over and hang.
            host.StepUntil(() => answers.Count >= sent && pushes.Count >= sent);
            Sender.Default.conn.Close();

            Assert.Equal(Enumerable.Range(1, sent), handled);
            Assert.Equal(Enumerable.Range(1, sent), answers);
            Assert.Equal(Enumerable.Range(1, sent), pushes);
            host.WaitUntil(() => relay.OpenConnections == 0);
        });

    [Fact]
    public void A_refused_attempt_names_its_address_without_the_password_or_the_token() => TestHost.Run(host =>
    {
        var server = LoopbackServer.Start(new GameServer().MapRoutes);
        int port = server.Port;
        // Starting and stopping a server yields a port on which nothing listens any more, so the
        // attempt is refused.
        server.Dispose();
        RealNetwork.SuspendDeadlines();
        var socket = new MsgConnDelegate(standalone: true);

        socket.Connect(new ConnectOptions { url = $"ws://player:hunter2@127.0.0.1:{port}/agent", token = "role-secret" });
        host.StepUntil(() => host.Log.Errors.Any());

        string line = host.Log.Errors.First();
        // The user name and password are gone from the address, and the values of p and e are
        // masked, since p carries the token.
        Assert.StartsWith($"Cannot connect to ws://127.0.0.1:{port}/agent?p=***&e=***: ", line);
        Assert.DoesNotContain("hunter2", line);
        Assert.DoesNotContain("role-secret", line);
        socket.Close();
    });

    [Fact]
    public void A_stopped_server_ends_the_session_at_the_deadline() => TestHost.Run(host =>
    {
        var server = LoopbackServer.Start(new GameServer().MapRoutes);
        var (socket, closed) = Connect(host, $"ws://127.0.0.1:{server.Port}/agent");
        // Has to come after Connect, which suspends the deadlines; with them still suspended the
        // session would not time out.
        Ixo.options.rpc = StartupOptions.Default.rpc;

        server.Dispose();
        var request = socket.SendAsync(new SendMsg { cmd = "echo" });
        host.StepUntil(() => closed.IsCompleted);

        Assert.Equal(((-2, "connect timeout"), Outcome.Canceled), (closed.Result, request.CodeAndError()));
    });

    [Fact]
    public void A_restarted_server_ends_the_session_and_a_new_one_can_start() => TestHost.Run(host =>
    {
        var first = LoopbackServer.Start(new GameServer().MapRoutes);
        string url = $"ws://127.0.0.1:{first.Port}/agent";
        var (socket, closed) = Connect(host, url, connVer: 3);
        int port = first.Port;

        first.Dispose();
        // The new server listens on the same port but does not know the old session, so the
        // client's attempt to restore it is answered with -3.
        using var second = LoopbackServer.Start(new GameServer().MapRoutes, port);
        host.StepUntil(() => closed.IsCompleted);
        Assert.Equal((-3, "unknown session"), closed.Result);

        socket.Connect(new ConnectOptions { url = url });
        var unknown = socket.SendAsync(new SendMsg { cmd = "nonsense" });
        var echo = socket.SendAsync(new SendMsg { cmd = "echo", data = "hi" });
        Assert.Equal("hi", host.Await(echo).rawData.AsString);
        // Needs no wait of its own: the unknown command was sent before the echo, so its reply has
        // arrived by the time the echo's has.
        Assert.Equal((404, "unknown command"), unknown.CodeAndError());
    });

    [Theory]
    [InlineData("garbage", 2)]
    [InlineData("_sys/error", 2)]
    [InlineData("_sys/fatal", 1)]
    public void A_spoiled_connection_leaves_no_task_pending_and_no_socket_open(string fault, int connections) =>
        TestHost.Run(host =>
        {
            // Holds a single spoiler, which the first connection takes. A later one finds the
            // queue empty and gets a proper answer to the request, which the client must therefore
            // have sent again.
            var faults = new ConcurrentQueue<byte[]>(
                [fault == "garbage" ? Frames.Hex("08 7F DEADBEEF") : Frames.Of(new { cmd = fault, code = -4, error = "go away" })]);
            using var server = new SocketServer(async peer =>
            {
                await SocketServer.ReadAsync(peer);
                faults.TryDequeue(out byte[]? spoiler);
                await SocketServer.WriteAsync(peer, spoiler ?? Frames.Of(new { seq = 1, resp = 1 }));
            });
            var (socket, closed) = Connect(host, server.Url);

            var request = socket.SendAsync(new SendMsg { cmd = "ask" });
            host.StepUntil(() => request.IsCompleted);

            bool fatal = fault == "_sys/fatal";
            Assert.Equal((fatal ? Outcome.Canceled : Outcome.Answered, connections), (request.CodeAndError(), server.Accepted));
            // After garbage or _sys/error only the second socket may remain, so the spoiled one
            // must have been closed; a fatal message leaves none.
            host.WaitUntil(() => server.OpenSockets == (fatal ? 0 : 1));
            socket.Close();
            host.WaitUntil(() => server.OpenSockets == 0);
            // After a fatal message the later Close must not replace the server's reason.
            Assert.Equal(fatal ? (-4, "go away") : (-1, "destroy"), closed.Now());
        });

    private static (MsgConnDelegate Socket, Task<(int, string?)> Closed) Connect(TestHost host, string url, int connVer = 0)
    {
        RealNetwork.SuspendDeadlines();
        // Effectively turns heartbeats off, so a server that reads one message per connection gets
        // the request and not a heartbeat.
        Ixo.options.rpc.heartbeatInterval = int.MaxValue;
        var socket = new MsgConnDelegate(standalone: true);
        var closed = new TaskCompletionSource<(int, string?)>();
        // A socket can close more than once, as when a test connects again; TrySetResult keeps the
        // first reason, where SetResult would throw.
        socket.OnClose += reason => closed.TrySetResult((reason.code, reason.error));
        socket.Connect(new ConnectOptions { url = url, connVer = connVer });
        host.StepUntil(() => socket.Connected);
        return (socket, closed.Task);
    }

    private sealed class Tick
    {
        /// <summary>
        /// Filled by decoding the push, 1 for the first one; no code here assigns it.
        /// </summary>
        public int count = 0;
    }
}
