/*
 * Checks how messages are numbered, written, kept and sent again. A message gets its number when
 * it is sent, stays in a queue until the server confirms it, and is written anew after a
 * reconnection if it was not. The tests read the numbers and acknowledgements from session.Conn,
 * which after Accept is the new connection, so they see what that one alone was given. Several
 * tests act from inside a log listener, because writing a debug line runs foreign code in the
 * middle of a send.
 */
using Velmar.Host;

namespace Velmar.Ixo.Tests;

public sealed class SendingTests
{
    [Fact]
    public void A_request_is_written_at_once_with_only_the_entries_that_hold_something() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Hear(new { seq = 1 });

        // Both frames are expected without an update in between. The first also delivers the
        // acknowledgement of seq 1, so the default message after it carries none and has no cmd,
        // c, hint or data entry either.
        session.Socket.Send(new SendMsg { cmd = "Buy", c = 5, hint = "cmd", data = new { n = 2 } });
        session.Socket.Send(default);

        byte[] full = Frames.Hex("""
            08 07
            05 03 736571    01 01000000
            05 04 74696D65  02 0AA8DA769B010000
            05 03 61636B    01 01000000
            05 03 636D64    05 03 427579
            05 01 63        02 0500000000000000
            05 04 68696E74  63 03
            05 04 626F6479  07 0A 0801 05016E 0102000000
            """);
        byte[] bare = Frames.Hex("""
            08 03
            05 03 736571    01 02000000
            05 04 74696D65  02 0AA8DA769B010000
            05 04 626F6479  07 01 00
            """);
        Assert.Equal([full, bare], session.Conn.Written);
    });

    /// <summary>
    /// An ack of 2 confirms requests 1 and 2, so sending resumes at 3. An ack of 99 goes beyond
    /// what was written and confirms only those ten, so sending resumes at 11 and nothing unwritten
    /// is lost.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(99, 11)]
    public void Unconfirmed_requests_are_sent_again_after_a_reconnection(int confirmed, int firstResent) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        session.Socket.Connect(default);
        for (int i = 0; i < 25; i++)
        {
            session.Ask();
        }

        // The server speaks when ten are written and fifteen are not.
        session.Accept();
        session.Hear(new { cmd = "_sys/error", ack = confirmed });
        Assert.Equal(Enumerable.Range(1, 10), session.Conn.WrittenValues("seq"));

        session.Ask();
        session.Accept();
        // More updates are needed, since the first one does not write the whole queue. The last
        // number is 26, the request asked while reconnecting.
        session.Pass(50);

        Assert.Equal(Enumerable.Range(firstResent, 27 - firstResent), session.Conn.WrittenValues("seq"));
    });

    [Fact]
    public void A_request_whose_write_fails_is_kept_as_it_was() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Hear(new { seq = 1 });
        // Only this connection fails; the one accepted below writes normally.
        session.Conn.FailsWrites = true;

        var request = session.Ask();
        session.Accept();
        session.Hear(new { seq = 2, resp = 1 });

        Assert.Contains("broken pipe", host.Log.Errors);
        // The failed write must not use up the pending acknowledgement, so it goes out again with
        // the repeated request.
        Assert.Equal([1], session.Conn.WrittenValues("ack"));
        Assert.Equal(Outcome.Answered, request.CodeAndError());
    });

    [Fact]
    public void Data_that_cannot_be_mapped_fails_its_caller_and_leaves_no_gap() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        // A list that contains itself can never be mapped to a frame. The failed send must not
        // take a number, or the server would see a gap before the next request.
        List<object> endless = [];
        endless.Add(endless);

        Assert.ThrowsAny<Exception>(() => session.Socket.Send(new SendMsg { data = endless }));
        session.Ask();

        Assert.Equal([1], session.Conn.WrittenValues("seq"));
    });

    [Fact]
    public void Data_that_maps_but_is_too_deep_for_its_debug_line_is_sent_with_the_acknowledgement() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Hear(new { seq = 1 });
        Ixo.options.debug = true;

        // As deep as a frame allows: the line holds it one level deeper.
        object deepest = 1;
        for (int i = 0; i < 256; i++)
        {
            deepest = new[] { deepest };
        }

        session.Socket.Send(new SendMsg { cmd = "deep", data = deepest });

        // The debug line fails and is logged as an error, but the send goes on with its number and
        // acknowledgement.
        Assert.Equal([1], session.Conn.WrittenValues("seq"));
        Assert.Equal([1], session.Conn.WrittenValues("ack"));
        Assert.Contains(host.Log.Errors, line => line.Contains("nested more than", StringComparison.Ordinal));
    });

    [Fact]
    public void A_log_listener_that_sends_gets_the_next_number_and_its_own_answer() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        List<Task<ReceiveMsg>> inner = [];
        // The inner request is sent while the outer one is still being logged. The outer already
        // owns number 1, so the inner gets 2, and they must also be written in that order.
        OnDebugLine(">>>>", () => inner.Add(session.Ask("inner")));

        var outer = session.Ask("outer");
        session.Hear(new { resp = 1, cmd = "outer" }, new { resp = 2, cmd = "inner" });

        Assert.Equal([1, 2], session.Conn.WrittenValues("seq"));
        Assert.Equal(("outer", "inner"), (outer.Now().cmd, Assert.Single(inner).Now().cmd));
    });

    [Theory]
    [InlineData("close")]
    [InlineData("connect")]
    public void A_log_listener_that_ends_the_session_cancels_the_request_being_logged(string how) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        OnDebugLine(">>>>", how == "close" ? session.Socket.Close : () => session.Socket.Connect(default));

        // The session ends inside this call, before the request is written. Its task must still be
        // settled, or the caller would wait forever.
        var request = session.Ask();
        session.Update();

        Assert.Equal(Outcome.Canceled, request.CodeAndError());
    });

    [Fact]
    public void A_log_listener_that_sends_as_a_connection_starts_overtakes_no_unconfirmed_request() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Ask();
        // The listener runs when the connection is ready but request 1 has not been sent again
        // yet. The new request 2 has to queue behind it.
        OnDebugLine("OnRunningEnter", () => session.Ask());

        session.Socket.Interrupt();
        session.Accept();
        session.Update();

        Assert.Equal([1, 2], session.Conn.WrittenValues("seq"));
    });

    [Fact]
    public void A_connection_whose_greeting_fails_takes_no_more_frames_and_the_next_one_gets_them() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        // Runs for each connection that opens, so a greeting is sent on the broken one and again
        // on its successor.
        session.Socket.OnConnected += _ => session.Socket.Send(new SendMsg { cmd = "hello" });
        session.Socket.Connect(new ConnectOptions { connVer = 2 });
        session.Ask();
        var broken = session.NextAttempt();
        broken.FailsWrites = true;
        broken.Opening.SetResult();
        session.Update();
        session.Accept();

        // The failure and the reason why the connection is given up.
        Assert.Equal(2, host.Log.Errors.Count(line => line.Contains("broken pipe")));
        // Number 1 is the request asked before the opening, 2 the greeting that failed and 3 the
        // greeting of the second connection. All of them reach the second one, in order.
        Assert.Equal([1, 2, 3], session.Conn.WrittenValues("seq"));
    });

    // Once: what the action logs is heard too.
    private static void OnDebugLine(string part, Action action)
    {
        // Without debug no such line is written and the action would never run. It stays on for
        // the rest of the test.
        Ixo.options.debug = true;
        bool done = false;
        Log.LineWritten += (text, _, _) =>
        {
            if (!done && text.Contains(part))
            {
                // Has to come before the action, which can write a matching line while it is still
                // running.
                done = true;
                action();
            }
        };
    }
}
