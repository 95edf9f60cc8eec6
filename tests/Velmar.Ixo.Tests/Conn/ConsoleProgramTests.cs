/*
 * Runs the test program as a separate process against a raw socket server that answers its first
 * request, then records the next message and whatever follows it. A clean exit must not lose that
 * last message.
 */
namespace Velmar.Ixo.Tests;

public sealed class ConsoleProgramTests
{
    [Fact]
    public void A_program_that_just_exits_still_delivers_its_last_request_and_closes_its_socket()
    {
        var last = new TaskCompletionSource<(byte[]? Request, byte[]? Next)>();
        using var server = new SocketServer(async peer =>
        {
            await SocketServer.ReadAsync(peer);
            await SocketServer.WriteAsync(peer, Frames.Of(new { resp = 1, cmd = "Gift" }));
            last.SetResult((await SocketServer.ReadAsync(peer), await SocketServer.ReadAsync(peer)));
        });

        using var program = new RunningProgram("Velmar.Ixo.TestProgram", screen: null, ("ZORQUEL_SERVER", server.Address));

        Assert.Equal(0, program.WaitForExit());
        Assert.True(SpinWait.SpinUntil(() => server.OpenSockets == 0, TimeSpan.FromMinutes(1)));
        // The null is the end of the stream, so nothing follows the last request. The server said
        // "Gift", but the client hands out the command in lower case.
        var (request, next) = last.Task.Now();
        Assert.Equal(("thanks_for_gift", null), (Encryptor.DecodeMsg(request!, new NullEncryptor()).cmd, next));
    }
}
