/*
 * Checks what a running connection does with incoming frames: which requests they complete, which
 * messages reach the handlers, what gets acknowledged and what ends the connection or the whole
 * session. Each test drives a scripted session, in which Ask sends a request and returns its task,
 * Hear plays the server's frames and Accept lets a new connection open. Requests are numbered from
 * 1 in the order they are sent, and the resp values in the tests rely on that. Some tests set
 * static options or SyncData.Default, which has to happen before the frames are heard.
 */
using Velmar.Host;
using Velmar.Ixo.Data;
using static Velmar.Ixo.Rpc.MsgConnClient;

namespace Velmar.Ixo.Tests;

public sealed class ReceivingTests
{
    [Fact]
    public void An_answer_completes_its_request_and_skips_the_older_ones() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        var overtaken = session.Ask("first");
        session.Socket.Send(new SendMsg { cmd = "unawaited" });
        var (answered, later) = (session.Ask("third"), session.Ask("fourth"));
        // The numbers so far are 1 for first, 2 for the unawaited message, 3 for third and 4 for
        // fourth. An answer to 2 leaves request 1 pending, though 1 is older.
        session.Hear(new { resp = 2 });
        Assert.False(overtaken.IsCompleted);

        // The clock moves 40 ms between question and answer, which gives the rtt asserted below.
        session.Pass(40);
        session.Hear(Frames.Hex("""
            08 06
            05 03 736571      01 01000000
            05 04 72657370    01 03000000
            05 03 636D64      05 02 4F4B
            05 04 636F6465    01 07000000
            05 05 6572726F72  05 02 6E6F
            05 04 626F6479    07 05 012A000000
            """));

        var answer = answered.Now();
        Assert.Equal(("ok", 7, "no", 42), (answer.cmd, answer.code, answer.error, answer.rawData.AsInt));
        Assert.Equal(("third", 40), (answer.sendMsg.cmd, answer.rtt));
        Assert.Same(answer, session.Messages[1]);
        // The answer to 3 settles the older request 1 with code 6 and a warning, while the newer
        // request 4 stays pending.
        Assert.Equal((6, "skip"), overtaken.CodeAndError());
        Assert.Equal(["first has no response, use send instead"], host.Log.Warnings);
        Assert.Equal((false, State.Running), (later.IsCompleted, session.State));
    });

    [Fact]
    public void Duplicates_are_dropped_though_they_confirm_and_a_message_after_a_gap_is_never_acknowledged() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Ask();

        // After 1 and 2 the repeated 2 is dropped, but its ack still confirms request 1. Seq 0
        // stands outside the numbering and is delivered. The 4 arrives where 3 is due and costs
        // the connection, so the 3 behind it is not taken either.
        session.Hear(new { seq = 1 }, new { seq = 0 }, new { seq = 2 }, new { seq = 2, ack = 1 }, new { seq = 4 }, new { seq = 3 });
        session.Accept();
        session.Ask();

        Assert.Equal([1, 0, 2], session.Messages.Select(msg => msg.seq));
        Assert.Contains("over seq: 4 > $3", host.Log.Errors);
        Assert.EndsWith("&ack=2", session.Conn.Url);
        // Request 1 was confirmed by the duplicate, so the new connection carries only request 2.
        Assert.Equal([2], session.Conn.WrittenValues("seq"));
        Assert.Equal([2], session.Conn.WrittenValues("ack"));
    });

    [Theory]
    [InlineData("_sys/ack")]
    [InlineData("_sys/error")]
    public void A_system_command_does_not_move_the_acknowledgement_whatever_number_it_carries(string cmd) =>
        TestHost.Run(host =>
        {
            var session = ScriptedSession.Running(host);

            session.Hear(new { seq = 1 }, new { seq = 2 }, new { cmd, seq = 1_000_020 });
            // Of the two commands, only _sys/error gives up the connection, so only then is there
            // a new one to accept.
            if (session.State == State.Reconnecting)
            {
                session.Accept();
            }

            session.Ask();

            Assert.Equal([2], session.Conn.WrittenValues("ack"));
        });

    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 100)]
    public void One_update_delivers_its_budget_and_dropped_frames_do_not_count(int option, int delivered) => TestHost.Run(host =>
    {
        Ixo.options.rpc.maxRecvOnce = option;
        var session = ScriptedSession.Running(host);

        // A frame that gets dropped follows each numbered message. If those counted, a budget of
        // 10 would deliver 5 messages instead of 10. An option of 0 gives a budget of 100, which
        // leaves 50 of the 150 undelivered.
        session.Hear([.. Enumerable.Range(1, 150).SelectMany(seq => new object[] { new { seq }, new { cmd = "_sys/ack" } })]);

        Assert.Equal(delivered, session.Messages.Count);
    });

    /// <summary>
    /// A _sys/error costs only the connection and reports nothing, while the other rows end the
    /// session and report code and error once. The command is matched whatever its case, and a
    /// message without a command ends the session through its code alone.
    /// </summary>
    [Theory]
    [InlineData("_sys/error", "busy", State.Reconnecting, 0, "details|busy")]
    [InlineData("_sys/error", "", State.Reconnecting, 0, "")]
    [InlineData("_SYS/Fatal", "banned", State.Error, 0, "banned")]
    [InlineData("_sys/fatal", "", State.Error, 0, "details|")]
    [InlineData("_sys/closed", "bye", State.Error, 1, "bye")]
    [InlineData(null, "denied", State.Error, 1, "denied")]
    public void The_server_ends_a_connection_or_a_session(string? cmd, string error, State state, int delivered, string log) =>
        TestHost.Run(host =>
        {
            var session = ScriptedSession.Running(host);

            // The second message must not be delivered in any row, so the expected count covers
            // the first one only.
            session.Hear(new { cmd, code = -4, error, body = Frames.Of("details") }, new { cmd = "too late" });

            Assert.Equal((state, delivered, log), (session.State, session.Messages.Count, string.Join('|', host.Log.Errors)));
            Assert.Equal(state == State.Error ? [(-4, error)] : [], session.Reports);
            Assert.True(session.Conn.IsClosed);
        });

    [Fact]
    public void A_failing_merge_is_logged_and_the_request_still_gets_its_answer() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        SyncData.Default.root = new Wallet();
        var request = session.Ask();

        // The body cannot be merged into the root. That costs one logged error, but neither the
        // answer nor the connection.
        session.Hear(new { resp = 1, body = Frames.Hex("08 05") });

        Assert.Single(host.Log.Errors);
        Assert.Equal((Outcome.Answered, State.Running), (request.CodeAndError(), session.State));
    });

    [Fact]
    public void A_failure_outside_the_handlers_ends_the_session() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        // The body is the same as in the test above, but no root is set and debug is on. Now the
        // failure is not contained: it is reported with -1 and cancels the request.
        Ixo.options.debug = true;
        var request = session.Ask();

        session.Hear(new { resp = 1, body = Frames.Hex("08 05") });

        Assert.Equal(-1, Assert.Single(session.Reports).Item1);
        Assert.Equal(Outcome.Canceled, request.CodeAndError());
    });

    [Theory]
    [InlineData("close")]
    [InlineData("connect")]
    public void A_log_listener_that_ends_the_session_on_an_answer_leaves_it_to_its_request_and_handlers(string how) =>
        TestHost.Run(host =>
        {
            var session = ScriptedSession.Running(host);
            Ixo.options.debug = true;
            bool done = false;
            Log.LineWritten += (text, _, _) =>
            {
                if (!done && text.Contains("<<<<"))
                {
                    // Set before the call, because closing or connecting may write lines that come
                    // back to this listener.
                    done = true;
                    if (how == "close")
                    {
                        session.Socket.Close();
                    }
                    else
                    {
                        session.Socket.Connect(default);
                    }
                }
            };
            var request = session.Ask();

            session.Hear(new { seq = 1, resp = 1, cmd = "ask" });

            // The session ends while the answer is being logged, before its request is completed.
            // The answer must still count, and the end is reported exactly once.
            Assert.Equal(Outcome.Answered, request.CodeAndError());
            Assert.Equal(["ask"], session.Messages.Select(msg => msg.cmd));
            Assert.Equal([(-1, "destroy")], session.Reports);
        });
}
