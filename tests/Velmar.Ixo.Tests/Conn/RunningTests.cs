/*
 * Checks how a running connection keeps itself alive: when it sends heartbeats, when silence or a
 * change of network makes it reconnect, and which debug lines it writes on the way. Time comes
 * from the host and moves only when a test calls Pass or Step, so the limits of 5 and 10 seconds
 * can be met to within a few milliseconds.
 */
using static Velmar.Ixo.Rpc.MsgConnClient;

namespace Velmar.Ixo.Tests;

public sealed class RunningTests
{
    [Fact]
    public void A_heartbeat_is_one_byte_or_carries_the_pending_acknowledgement() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Hear(new { seq = 1 });

        // Exactly 5000 ms is not yet enough for a heartbeat. The further 5020 ms hold two of them,
        // and the single byte heard in between keeps the 10 second limit away.
        session.Pass(5000);
        Assert.Empty(session.Conn.Written);
        session.Hear(new byte[] { 0 });
        session.Pass(5020);

        byte[] acknowledgement = Frames.Hex("""
            08 04
            05 03 736571    01 00000000
            05 04 74696D65  02 9CBBDA769B010000
            05 03 61636B    01 01000000
            05 03 636D64    05 08 5F7379732F61636B
            """);
        // The first heartbeat delivers the acknowledgement of seq 1, so the second has nothing
        // left to carry and shrinks to one byte.
        Assert.Equal([acknowledgement, [0]], session.Conn.Written);
        Assert.Single(session.Messages);
    });

    [Fact]
    public void Ten_seconds_without_any_frame_start_a_reconnection_that_is_not_reported() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);
        session.Pass(9000);
        // A single byte is not delivered as a message, but it restarts the count of silence at
        // 9000 ms. The limit then has to be exceeded, not just reached.
        session.Hear(new byte[] { 0 });

        session.Pass(10_000);
        Assert.Equal(State.Running, session.State);
        session.Pass(10);

        Assert.Equal(State.Reconnecting, session.State);
        Assert.True(session.Attempts[0].IsClosed);
        Assert.Equal(["connection timeout"], host.Log.Errors);
        Assert.Empty(session.Reports);
    });

    [Fact]
    public void A_long_pause_is_not_taken_for_silence_and_is_followed_by_a_heartbeat() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);

        // All five minutes pass in a single step, as when the program was suspended. This must not
        // count as 10 seconds without a frame.
        host.Step(TimeSpan.FromMinutes(5));

        Assert.Equal(State.Running, session.State);
        Assert.Equal([[0]], session.Conn.Written);
    });

    [Fact]
    public void Without_a_network_it_only_listens_and_a_new_network_means_a_new_connection() => TestHost.Run(host =>
    {
        var session = ScriptedSession.Running(host);

        session.NetworkKind = 0;
        // Long enough for a heartbeat to be due, yet nothing is written while there is no network.
        session.Pass(6000);
        session.Hear(new { cmd = "news" });
        Assert.Equal((State.Running, 0, 1), (session.State, session.Conn.Written.Count, session.Messages.Count));

        foreach (int kind in new[] { 1, 2 })
        {
            session.NetworkKind = kind;
            session.Update();
            Assert.Equal(State.Reconnecting, session.State);
            session.Accept();
        }

        // The second change follows the first at once, but its attempt waits until a second has
        // passed since the previous attempt started.
        Assert.InRange(session.Attempts[2].StartedAt - session.Attempts[1].StartedAt, 1000, 1010);
        Assert.Empty(host.Log.Errors);
    });

    [Fact]
    public void Debug_lines_are_written_only_on_request() => TestHost.Run(host =>
    {
        host.Log.Clear();
        // With debug off the function that makes the message must not even be called, so expensive
        // lines cost nothing.
        Logger.Debug(() => throw new InvalidOperationException("The message was made."));
        var session = ScriptedSession.Running(host, new ConnectOptions { sid2 = "s1" });
        Assert.Empty(host.Log.Lines);

        Ixo.Startup(Ixo.options with { debug = true });
        session.Socket.Send(new SendMsg { cmd = "buy", data = new { icon = new byte[2] } });
        session.Hear(new { seq = 1, cmd = "Buy" });
        session.Socket.Interrupt();
        session.Accept();

        // Byte arrays are logged by their length only, and the received command appears in lower
        // case.
        Assert.Equal(
            [
                """<color=#00FF00>>>>>[ s1] ws send: {"cmd":"buy","c":0,"seq":1,"data":{"icon":"binary(2)"}}</color>""",
                """<color=#00FFFF><<<<[ s1] ws recieve: {"seq":1,"resp":0,"cmd":"buy","code":0,"time":0,"rtt":0}</color>""",
                "~~~~~~~~~OnReconnectingEnter",
                "use ws",
                "~~~~ [ s1]OnRunningEnter",
            ],
            host.Log.Lines);
    });
}
