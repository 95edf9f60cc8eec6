/*
 * Pins down how a connection comes about: the address it uses, the pace and deadline of attempts,
 * the choice of protocol, the version handshake and the moment options take effect. Tests start a
 * connect on a ScriptedSession, then let attempts open, fail or hang while simulated time passes,
 * and inspect what was tried and written. Those that use MsgConnClient directly test rules of a
 * single client, while the others go through the session's socket, which can start anew.
 */
using System.Text.RegularExpressions;
using Velmar.Host;
using static Velmar.Ixo.Rpc.MsgConnClient;

namespace Velmar.Ixo.Tests;

public sealed class ConnectingTests
{
    [Fact]
    public void The_address_names_the_session_and_a_reconnection_says_where_it_stopped() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host, new ConnectOptions { token = "a b&c", sid2 = "s/1", lang = "zh", connVer = 1 });
        // The last number heard is 2, which the reconnection must give back as ack=2.
        session.Hear(new { seq = 1 }, new { seq = 2 });
        session.Socket.Interrupt();
        session.Accept();

        var (first, second) = (Match(0, restore: "0%7D&e="), Match(1, restore: "1%7D&e=&ack=2"));
        Assert.Equal(first.Session, second.Session);
        Assert.True(first.Connection < second.Connection);

        (long Session, long Connection) Match(int attempt, string restore)
        {
            string url = session.Attempts[attempt].Url;
            // The ids differ from run to run, so they are read from the address, session first and
            // connection second, and put back into the expected text. The rest must match exactly:
            // the token is escaped, the slash in sid2 is not.
            long[] ids = [.. Regex.Matches(url, @"17672256\d+").Select(id => long.Parse(id.Value))];
            Assert.Equal(
                $"wss://game.example/agent?p=%7B%22roleToken%22%3A%22a%20b%26c%22%2C%22sessId%22%3A{ids[0]}"
                + $"%2C%22connId%22%3A{ids[1]}%2C%22isRestore%22%3A{restore}&sid2=s/1&lang=zh&cv=1",
                url);
            return (ids[0], ids[1]);
        }
    });

    [Theory]
    [InlineData(false, 3100, 4)]
    [InlineData(true, 1000, 10)]
    public void Attempts_keep_their_pace_until_the_total_deadline(bool refused, int pace, int attempts) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        var connecting = session.Socket.Connect(default);
        var request = session.Ask();

        // Steps of 10 ms add up to ten seconds. Attempts left hanging start at about 0, 3100, 6200
        // and 9300 ms, which makes four; refused ones start about a second apart, which makes ten.
        for (int i = 0; i < 1000; i++)
        {
            session.Pass(10);
            if (refused)
            {
                session.Conn.Opening.TrySetException(new IOException("refused"));
            }
        }

        // Still connecting after ten seconds; the 30 ms that follow carry it past the deadline.
        Assert.Equal(State.Connecting, session.State);
        session.Pass(30);

        Assert.Equal(attempts, session.Attempts.Count);
        // The margin of 20 ms is two steps of the loop above.
        Assert.All(session.Attempts.Zip(session.Attempts.Skip(1)), pair =>
            Assert.InRange(pair.Second.StartedAt - pair.First.StartedAt, pace, pace + 20));
        Assert.All(session.Attempts, attempt => Assert.True(attempt.IsClosed));
        Assert.Equal([(-2, "connect timeout")], session.Reports);
        Assert.False(connecting.Now());
        // A request made while connecting waits and is canceled with the session, whereas one made
        // after the end is refused as Offline.
        Assert.Equal(Outcome.Canceled, request.CodeAndError());
        Assert.Equal(Outcome.Offline, session.Ask().CodeAndError());
    });

    [Fact]
    public void Without_a_network_nothing_is_tried_and_the_deadline_still_passes() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        session.NetworkKind = 0;

        session.Socket.Connect(default);
        session.Pass(10_100);

        Assert.Empty(session.Attempts);
        Assert.Equal([(-2, "connect timeout")], session.Reports);
    });

    [Fact]
    public void An_attempt_that_opens_after_it_was_given_up_is_ignored() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        session.Socket.Connect(default);
        var late = session.NextAttempt();
        session.NextAttempt();

        // The second attempt is still unopened, so a move out of Connecting could only come from
        // the abandoned one.
        late.Opening.SetResult();
        session.Pass(50);

        Assert.Equal(State.Connecting, session.State);
    });

    /// <summary>
    /// A named protocol wins over useKcp, which decides only when none is named; an unknown name
    /// ends up as ws. The second attempt uses ws in each case.
    /// </summary>
    [Theory]
    [InlineData("quic", true, "quic")]
    [InlineData(null, true, "kcp")]
    [InlineData("unheard-of", false, "ws")]
    public void Only_the_first_attempt_uses_another_protocol(string? protocol, bool useKcp, string first) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        session.Offer("quic");
        session.Offer("kcp");
        Ixo.options.rpc.useKcp = useKcp;

        session.Socket.Connect(new ConnectOptions { protocol = protocol });

        Assert.Equal((first, "ws"), (session.NextAttempt().Protocol, session.NextAttempt().Protocol));
    });

    [Fact]
    public void A_handler_may_rewrite_the_address_unless_it_then_fails() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        string? connected = null;
        session.Socket.OnConnected += args => connected = $"{args.use} {args.url}";
        session.Socket.OnPreconnect += args =>
        {
            args.url = $"ws://mirror{args.times}";
            // Throws on the first attempt only, after the address has been changed, so that change
            // must be dropped and the own address used. On the second attempt the handler returns
            // normally and its address is used as it stands, with no query added.
            ArgumentOutOfRangeException.ThrowIfEqual(args.times, 1);
        };

        var connecting = session.Socket.Connect(new ConnectOptions { url = "ws://own" });
        Assert.StartsWith("ws://own?p=", session.NextAttempt().Url);
        session.Accept();

        Assert.Equal(("ws://mirror2", "ws ws://mirror2", true), (session.Conn.Url, connected, connecting.Now()));
    });

    [Theory]
    [InlineData("03", true, 1f)]
    [InlineData("03", true, 0f)]
    [InlineData("00", false, 1f)]
    [InlineData("0303", false, 0f)]
    public void Version_3_runs_only_after_the_server_echoes_the_handshake(string echo, bool runs, float scale) =>
        TestHost.Run(host =>
    {
        // With a scale of 0 scaled time stands still, and the handshake must still pass or fail.
        FrameTime.Scale = scale;
        var session = ScriptedSession.Idle(host);
        session.Socket.Connect(new ConnectOptions { connVer = 3 });
        session.Accept();
        session.Pass(100);
        // The client has sent its version byte and waits: an open connection alone does not make
        // the session run.
        Assert.Equal([[3]], session.Conn.Written);
        Assert.Equal(State.Connecting, session.State);

        // The echo has to be exactly the one byte sent; "0303" fails although it begins with the
        // right one.
        session.Conn.Say(Frames.Hex(echo));
        session.Pass(30);

        Assert.Equal(runs, session.Socket.Connected);
        Assert.Equal(runs ? [] : ["handshake error"], host.Log.Errors.Select(line => line[(line.LastIndexOf(": ", StringComparison.Ordinal) + 2)..]));
    });

    [Fact]
    public void Version_2_greets_on_every_connection_with_the_byte_that_all_clients_share() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host, new ConnectOptions { connVer = 2 });
        var other = new MsgConnClient();
        // Connecting with version 3 changes the byte for other clients too: the version 2 session
        // greeted with 0 before and greets with 3 when it reconnects. Destroying this client does
        // not restore it.
        other.Connect(new ConnectOptions { connVer = 3 });
        other.Destroy();

        session.Socket.Interrupt();
        session.Accept();

        Assert.Equal([[0], [3]], session.Attempts.SelectMany(attempt => attempt.Written));
    });

    [Fact]
    public void A_client_connects_once_and_encodes_earlier_requests_as_it_announces() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        var client = new MsgConnClient();
        client.Send(new SendMsg { cmd = "early" });

        var replaced = client.Connect(new ConnectOptions { encoding = "gx" });
        // Replaces the options of the connect just before it, as no attempt has started yet, and
        // both calls then succeed together. Once the client is running, the third Connect below
        // returns false and logs "state error".
        var connecting = client.Connect(new ConnectOptions { encoding = "x" });
        session.Accept();
        session.Update();

        Assert.Equal((true, true, false), (replaced.Now(), connecting.Now(), client.Connect(default).Now()));
        Assert.Equal(["state error"], host.Log.Errors);
        // The early request was sent before an encoding was chosen, yet decodes with the encryptor
        // for "x", so encoding must wait until the connection is made.
        Assert.Equal("early", Encryptor.DecodeMsg(Assert.Single(session.Conn.Written), new XorEncryptor()).cmd);
    });
}
