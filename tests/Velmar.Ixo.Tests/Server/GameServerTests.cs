/*
 * Runs the sandbox GameServer on a loopback port and talks to it over real WebSocket connections.
 * Open connects with the JSON parameter that identifies the session, and Exchange sends one frame
 * and names the next that arrives, so a test reads as a list of names.
 */
using Microsoft.Extensions.Time.Testing;
using Velmar.Network;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Game;

namespace Velmar.Ixo.Tests;

public sealed class GameServerTests
{
    [Fact]
    public void It_answers_every_kind_of_frame() => TestHost.Run(host =>
    {
        // Pushes are switched off, because Exchange would take one for the answer.
        using var server = LoopbackServer.Start(new GameServer { PushInterval = Timeout.InfiniteTimeSpan }.MapRoutes);
        var conn = Open(host, server, "{}");
        byte[] echo = Frames.Of(new { seq = 1, cmd = "echo" });

        // The echo with seq 1 is sent twice: the first is answered, the repeat is only
        // acknowledged. A request without a command gives an error, and bytes that are no message
        // give a fatal one.
        byte[][] frames = [[0], Frames.Of(new { cmd = "_sys/ack" }), echo, echo, Frames.Of(new { seq = 3 }), [8, 5]];

        Assert.Equal(
            ["heartbeat", "_sys/ack", "echo", "_sys/ack", "_sys/error", "_sys/fatal"],
            frames.Select(frame => Exchange(host, conn, frame)));
    });

    [Theory]
    [InlineData("""{"roleToken":"a","connId":6,"isRestore":1}""", "echo")]
    [InlineData("""{"roleToken":"a","connId":6,"isRestore":0}""", "heartbeat")]
    [InlineData("""{"roleToken":"b","connId":6,"isRestore":1}""", "_sys/fatal")]
    [InlineData("""{"roleToken":"a","connId":4,"isRestore":0}""", "_sys/fatal")]
    public void Only_a_newer_connection_with_its_token_restores_a_session(string parameter, string first) => TestHost.Run(host =>
    {
        using var server = LoopbackServer.Start(new GameServer { Clock = new FakeTimeProvider() }.MapRoutes);
        Exchange(host, Open(host, server, """{"roleToken":"a","connId":5}"""), Frames.Of(new { seq = 1, cmd = "echo" }));

        // Connection 5 already had its echo answered. Restoring as connection 6 replays that
        // answer ahead of the heartbeat, while isRestore 0 starts afresh. Another token or the
        // lower id 4 is refused.
        Assert.Equal(first, Exchange(host, Open(host, server, parameter), [0]));
    });

    private static WSMsgConn Open(TestHost host, LoopbackServer server, string parameter)
    {
        var conn = new WSMsgConn();
        host.Await(conn.ConnectAsync($"ws://127.0.0.1:{server.Port}/agent?p={Uri.EscapeDataString(parameter)}"));
        return conn;
    }

    /// <summary>Writes a frame, and names the next one that arrives.</summary>
    private static string? Exchange(TestHost host, WSMsgConn conn, byte[] frame)
    {
        byte[]? answer = null;
        conn.WriteMsg(frame);
        host.WaitUntil(() => (answer = conn.ReadMsg()) is not null);
        // A single byte is the heartbeat; anything longer is decoded as a plain message, since
        // these connections ask for no encoding.
        return answer is [_] ? "heartbeat" : Encryptor.DecodeMsg(answer!, new NullEncryptor()).cmd;
    }
}
