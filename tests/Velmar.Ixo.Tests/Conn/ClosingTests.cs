/*
 * Drives sessions to their end on scripted connections: by closing, connecting again, quitting the
 * engine, a fatal server message or destroying the client. A test sets up a ScriptedSession on the
 * host, moves it along with calls such as Accept, Hear and Pass, then compares the reported
 * reasons, request outcomes, connection attempts and state. Several handlers call back into the
 * socket or client that is raising them, because that is where a second report, a lost request or
 * a stray connection would show up.
 */
using Velmar.Host;
using static Velmar.Ixo.Rpc.MsgConnClient;

namespace Velmar.Ixo.Tests;

public sealed class ClosingTests
{
    /// <summary>
    /// The reason reported when this side ends the session, be it by Close, by quitting or by a
    /// Connect that replaces it. An end ordered by the server carries the server's own code
    /// instead, such as -3.
    /// </summary>
    private static readonly (int, string?) Destroyed = (-1, "destroy");

    [Theory]
    [InlineData("close", State.Idle)]
    [InlineData("connect", State.Idle)]
    [InlineData("quit", State.Error)]
    public void Ending_a_session_closes_it_cancels_its_requests_and_reports_once(string how, State after) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        var request = session.Ask();

        // "connect" falls to the last arm: connecting on a running session ends that session
        // first, so it has to report and cancel just as Close does.
        Action end = how switch
        {
            "close" => session.Socket.Close,
            "quit" => Engine.Quit,
            _ => () => session.Socket.Connect(default),
        };
        end();

        // No time passes between end() and these assertions, so the report and the cancellation
        // must happen within the call itself. That is also why "connect" still shows Idle: the
        // replacement has not begun connecting.
        Assert.Equal([Destroyed], session.Reports);
        Assert.Equal((Outcome.Canceled, true, after), (request.CodeAndError(), session.Conn.IsClosed, session.State));
    });

    [Fact]
    public void A_delegate_that_never_connected_is_offline() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);

        session.Socket.Send(default);

        Assert.Equal(Outcome.Offline, session.Ask().CodeAndError());
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_in_the_middle_of_a_delivery_settles_every_request(bool fromHandler) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        List<Task<ReceiveMsg>> requests = [session.Ask(), session.Ask(), session.Ask()];
        if (fromHandler)
        {
            session.Socket.OnMsg += _ => SendAndClose();
        }
        else
        {
            requests[0].GetAwaiter().OnCompleted(SendAndClose);
        }

        // The reply to request 2 settles request 1 as skipped, (6, "skip"), and request 2 with -9.
        // SendAndClose runs during this delivery, before resp = 3 is handled, so request 3 and the
        // fourth one it adds end as Canceled.
        session.Hear(new { resp = 2, code = -9 }, new { resp = 3 });
        // Two seconds give an unwanted reconnection time to appear as a second attempt.
        session.Pass(2000);

        Assert.Equal([(6, "skip"), (-9, null), Outcome.Canceled, Outcome.Canceled], requests.Select(Outcome.CodeAndError));
        Assert.Equal([Destroyed], session.Reports);
        Assert.Single(session.Attempts);

        void SendAndClose()
        {
            requests.Add(session.Ask());
            session.Socket.Close();
        }
    });

    [Fact]
    public void Closing_just_before_an_attempt_opens_nothing() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        // The event comes before the connection is opened, so closing here must both stop the
        // attempt and resolve the pending Connect to false.
        session.Socket.OnPreconnect += _ => session.Socket.Close();

        var connecting = session.Socket.Connect(default);
        session.Pass(100);

        Assert.False(connecting.Now());
        Assert.Empty(session.Attempts);
    });

    [Fact]
    public void A_continuation_that_connects_anew_does_not_hide_why_the_session_ended() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        // The fatal message cancels this request, so its continuation connects while the old
        // session is still ending. The report must keep -3 and not turn into the -1 of a replaced
        // session.
        session.Ask().GetAwaiter().OnCompleted(() => session.Socket.Connect(default));

        session.Hear(new { cmd = "_sys/fatal", code = -3, error = "expired" });
        session.Accept();
        session.Ask();

        Assert.Equal([(-3, "expired")], session.Reports);
        // Numbering starts over with the new session: its first request is written as 1 although
        // the old session had already sent one.
        Assert.Equal([1], session.Conn.WrittenValues("seq"));
    });

    [Fact]
    public void A_close_handler_that_always_reconnects_leaves_exactly_one_connection() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Socket.OnClose += _ => session.Socket.Connect(new ConnectOptions { url = "ws://handler" });

        // Ending the running session raises OnClose, so the handler's connect competes with this
        // one, and the caller's must win. At the plain Close further down there is no rival, and
        // the handler's connection stays.
        session.Socket.Connect(new ConnectOptions { url = "ws://caller" });
        session.Accept();
        Assert.StartsWith("ws://caller", Assert.Single(session.Attempts, attempt => !attempt.IsClosed).Url);

        session.Socket.Close();
        session.Accept();
        Assert.StartsWith("ws://handler", Assert.Single(session.Attempts, attempt => !attempt.IsClosed).Url);
        Assert.True(session.Socket.Connected);
    });

    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 0)]
    [InlineData(0, 60)]
    [InlineData(500, 60)]
    public void A_close_handler_that_connects_until_it_succeeds_ends_up_with_one_lasting_session(int pause, int outage) =>
        TestHost.Run(host =>
        {
            var session = ScriptedSession.Running(host);
            var (calls, loops) = (0, 0);
            session.Socket.OnClose += async _ =>
            {
                loops++;

                // The limit turns a hang into a failure.
                while (++calls < 100 && !await session.Socket.Connect(default))
                {
                    // With a pause of 0 the completed task does not yield, so the next Connect
                    // follows at once.
                    await (pause > 0 ? MainThread.Delay(TimeSpan.FromMilliseconds(pause)) : Task.CompletedTask);
                }

                loops--;
            };

            var connecting = session.Socket.Connect(default);
            // An outage of 60 seconds outlasts the connect deadline of about ten, so the caller's
            // Connect fails and only the handler's loop can recover.
            session.Pass(outage * 1000);
            Serve();
            int reports = session.Reports.Count;
            // Another 300 frames of 10 ms: a loop that kept replacing the session would add
            // reports here.
            Serve();

            Assert.InRange(calls, 1, 50);
            Assert.Equal((outage == 0, 0), (connecting.Now(), loops));
            Assert.Equal((true, reports), (session.Socket.Connected, session.Reports.Count));
            Assert.Single(session.Attempts, attempt => !attempt.IsClosed);

            void Serve()
            {
                for (int frame = 0; frame < 300; frame++)
                {
                    // The same connection is met on many frames, and TrySetResult tolerates one
                    // that is already open.
                    session.Conn.Opening.TrySetResult();
                    session.Pass(10);
                }
            }
        });

    [Fact]
    public void Connecting_twice_in_a_row_fails_the_first_call() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);

        var (first, second) = (session.Socket.Connect(default), session.Socket.Connect(default));
        session.Accept();

        Assert.Equal((false, true), (first.Now(), second.Now()));
        Assert.Equal([Destroyed], session.Reports);
    });

    [Fact]
    public void A_failing_close_handler_does_not_bring_an_ended_session_back() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Socket.OnClose += _ => throw new InvalidOperationException("clumsy");

        session.Hear(new { cmd = "_sys/fatal", code = -3, error = "expired" });
        session.Pass(2000);

        Assert.True(host.Log.Has("clumsy"));
        Assert.Equal((State.Error, 1), (session.State, session.Attempts.Count));
    });

    [Fact]
    public void A_client_destroyed_by_a_handler_that_interrupted_first_stays_ended() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        var client = new MsgConnClient();
        client.OnConnected += _ =>
        {
            // An interruption alone leads to a reconnection; the Destroy after it must prevent
            // that.
            client.Interrupt();
            client.Destroy();
        };

        client.Connect(default);
        session.Accept();
        session.Pass(2000);

        Assert.Equal((State.Error, 1, true), (client.ConnectionState, session.Attempts.Count, session.Conn.IsClosed));
    });
}
