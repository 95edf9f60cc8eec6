/*
 * Checks requests sent over HTTP against a real server on the loopback address: how a message
 * becomes a post, how the answer is unpacked and dispatched, and how failures and time outs reach
 * the caller. Two kinds of failure are kept apart. An answer that arrives but cannot be used
 * becomes a message with code -1, whereas a transfer that fails makes the task throw an
 * HttpRequestException and dispatches nothing. The network is real but time outs follow the host's
 * clock, so a test must step that clock to make them pass.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmar.IO;
using Velmar.Ixo.Data;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Game;

namespace Velmar.Ixo.Tests;

public sealed class HttpDelegateTests
{
    [Fact]
    public void A_request_is_a_numbered_post_of_its_bare_data_and_its_token_stays_out_of_the_log() => TestHost.Run(host =>
    {
        // Filled by the server's handler and read by the test, hence a concurrent collection.
        ConcurrentQueue<string> seen = [];
        using var server = Serve(async context =>
        {
            var (request, body) = (context.Request, new MemoryStream());
            await request.Body.CopyToAsync(body);
            // Only the program's own headers are compared, in sorted order, so that those added by
            // the HTTP client do not matter.
            var ours = request.Headers.Where(header => header.Key.StartsWith("Ixo"));
            string headers = string.Join(',', ours.Select(header => $"{header.Key}={header.Value}").Order());
            string data = Convert.ToHexString(Xor.Decode(body.ToArray()));
            seen.Enqueue($"{request.Method} {request.Path}{request.QueryString} {request.ContentType} {headers} {data}");
            await context.Response.Body.WriteAsync(Xor.Encode(Frames.Of(new { cmd = "OK" })));
        });
        Ixo.Startup(StartupOptions.Default with { url = server.Address, debug = true });

        // Underscores in the command become slashes and the path is in lower case. No token or
        // version is set yet, so neither header is sent.
        host.Await(Sender.Current.SendHttpAsync(new SendMsg { cmd = "Shop_Buy_Item", data = new { n = 2 } }));
        (Sender.Default.http.Token, Sender.Default.http.Version) = ("default-secret", "2.0");
        // Headers of the message win over the defaults whatever their case: ixo-token replaces
        // default-secret, and Content-Type replaces the usual octet-stream.
        Dictionary<string, string> own = new() { ["ixo-token"] = "own-secret", ["Content-Type"] = "text/plain" };
        host.Await(Sender.Current.SendHttpAsync(new SendMsg { cmd = "ping", hint = "a&b=c", headers = own }));

        Assert.Equal(
            [
                "POST /shop/buy/item?_seq=1 application/octet-stream Ixo-Encoding=x 080105016E0102000000",
                "POST /ping?_seq=2&_hint=a&b=c text/plain Ixo-Encoding=x,Ixo-Token=own-secret,Ixo-Version=2.0 00",
            ],
            seen);
        Assert.True(host.Log.Has("""
            >>>> http send: {"cmd":"ping","c":0,"hint":"a&b=c","seq":2,"headers":{"ixo-token":"***","Content-Type":"text/plain"}}
            """));
        Assert.True(host.Log.Has("""<<<< http recieve: {"seq":0,"resp":0,"cmd":"ok","""));
        // Covers the default token as well as the message's own.
        Assert.False(host.Log.Has("secret"));
    });

    [Theory]
    [InlineData("x")]
    [InlineData("gx")]
    [InlineData(null)]
    public void Every_message_of_a_pack_is_dispatched_and_the_first_is_the_answer(string? encoding) => TestHost.Run(host =>
    {
        var game = new GameServer();
        // One answer with three messages. Each is dispatched in order, and the code of -4 on the
        // last one affects neither the others nor the result of the task.
        game.Handle("shop_buy", request => [request.Answer(request.Data), new("Bag", request.Token), new("news", Code: -4)]);
        using var server = LoopbackServer.Start(game.MapRoutes);
        var http = new HttpDelegate { url = server.Address, Encoding = encoding, Token = "t" };
        List<(string?, string, long)> heard = [];
        http.OnMsg += msg => heard.Add((msg.cmd, msg.rawData.AsString, msg.rtt));

        var request = http.SendAsync(new SendMsg { cmd = "shop_buy", c = 9, data = "sword" });
        // Changed while the request is under way, and to a different value in each row. The answer
        // must still be read, so a request may not depend on the current setting.
        http.Encoding = encoding == "x" ? "gx" : "x";
        // All messages of the pack get the same rtt of 70, measured from the send.
        host.Clock.Advance(TimeSpan.FromMilliseconds(70));
        var answer = host.Await(request);

        Assert.Equal([("shop_buy", "sword", 70), ("bag", "t", 70), ("news", "", 70)], heard);
        Assert.Equal(("shop_buy", 9, true), (answer.cmd, answer.sendMsg.c, TimeUtil.IsValid));
    });

    [Fact]
    public void Data_that_maps_but_is_too_deep_for_its_debug_line_is_posted() => TestHost.Run(host =>
    {
        using var server = Serve(context => context.Response.Body.WriteAsync(Xor.Encode(Frames.Of(new { cmd = "OK" }))).AsTask());
        Ixo.Startup(StartupOptions.Default with { url = server.Address, debug = true });

        // As deep as a frame allows: the line holds it one level deeper.
        object deepest = 1;
        for (int i = 0; i < 256; i++)
        {
            deepest = new[] { deepest };
        }

        // This delegate has no url of its own and uses the one given at startup.
        var answer = host.Await(new HttpDelegate().SendAsync(new SendMsg { cmd = "deep", data = deepest }));

        Assert.Equal((0, "ok"), (answer.code, answer.cmd));
        Assert.Contains(host.Log.Errors, line => line.Contains("nested more than", StringComparison.Ordinal));
    });

    [Theory]
    [InlineData("garbage")]
    [InlineData("nothing")]
    [InlineData("empty pack")]
    [InlineData("failing merge")]
    public void An_answer_that_cannot_be_used_becomes_a_message_with_code_minus_1(string fault) => TestHost.Run(host =>
    {
        byte[] bytes = fault switch
        {
            "garbage" => "<html>"u8.ToArray(),
            "nothing" => [],
            "empty pack" => Xor.Encode(Frames.Of(new { cmd = "_RespPak", body = Frames.Hex("09 00") })),
            _ => Xor.Encode(Frames.Of(new { cmd = "wallet", body = Frames.Hex("08 05") })),
        };
        using var server = Serve(context => context.Response.Body.WriteAsync(bytes).AsTask());
        SyncData.Default.root = new Wallet();
        var http = new HttpDelegate { url = server.Address };
        List<ReceiveMsg> heard = [];
        http.OnMsg += heard.Add;

        var answer = host.Await(http.SendAsync(new SendMsg { cmd = "ask" }));

        // The command of the unusable answer is not kept, but the message sent is, so a handler
        // can tell which request failed. The same message is returned, dispatched and logged once.
        Assert.Equal((-1, null, "ask"), (answer.code, answer.cmd, answer.sendMsg.cmd));
        Assert.Contains(answer.error!, Assert.Single(host.Log.Errors));
        Assert.Equal([answer], heard);
    });

    /// <summary>
    /// With an address the handler throws and the server answers 500. Without one the request has
    /// nowhere to go, and the error names the relative path instead.
    /// </summary>
    [Theory]
    [InlineData(true, "HTTP 500")]
    [InlineData(false, "/broken?_seq=1")]
    public void A_failed_transfer_fails_the_task_and_dispatches_nothing(bool hasAddress, string error) => TestHost.Run(host =>
    {
        var game = new GameServer();
        game.Handle("broken", _ => throw new InvalidOperationException());
        using var server = LoopbackServer.Start(game.MapRoutes);
        var http = new HttpDelegate { url = hasAddress ? server.Address : null };
        int heard = 0;
        http.OnMsg += _ => heard++;

        var request = http.SendAsync(new SendMsg { cmd = "broken" });

        Assert.Contains(error, Assert.Throws<HttpRequestException>(() => host.Await(request)).Message);
        Assert.Equal(0, heard);
    });

    [Fact]
    public void An_answer_that_announces_more_than_any_frame_fails_before_its_body_is_read() => TestHost.Run(host =>
    {
        using var server = Serve(async context =>
        {
            // Announces 1 GiB, sends only the headers and then waits. The test can end only if the
            // length is checked before the body is awaited.
            context.Response.ContentLength = 1L << 30;
            await context.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });

        var request = new HttpDelegate { url = server.Address }.SendAsync(new SendMsg { cmd = "huge" });

        string error = Assert.Throws<HttpRequestException>(() => host.Await(request)).Message;
        Assert.Equal($"The answer is longer than {Limits.MostInflated} bytes.", error);
    });

    /// <summary>
    /// 1999 ms are cut down to one second, not rounded up to two. A value of 0 does not mean
    /// unlimited but 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(1999, 1000)]
    [InlineData(0, 15_000)]
    public void A_time_out_is_applied_in_whole_seconds_and_closes_the_socket(long timeout, int applied) => TestHost.Run(host =>
    {
        var arrived = new TaskCompletionSource<CancellationToken>();
        using var server = Serve(context =>
        {
            arrived.SetResult(context.RequestAborted);
            return Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        var request = new HttpDelegate { url = server.Address }.SendAsync(new SendMsg { cmd = "slow", timeout = timeout });
        // The clock may move only after the server has the request, or there would be no open
        // socket whose closing could be seen.
        var hungUp = host.Await(arrived.Task);

        host.Step(TimeSpan.FromMilliseconds(applied));

        Assert.Equal("Request timeout", Assert.Throws<HttpRequestException>(() => host.Await(request)).Message);
        // The server notices the closed connection over the real network, a little later than the
        // client gives up.
        host.WaitUntil(() => hungUp.IsCancellationRequested);
    });

    /// <summary>
    /// A time out of exactly 1000 counts as none, so even a day is not too long, while the 1999
    /// above ends after one second. The default of 15 seconds has not run out at 14,999 ms, and the
    /// largest value must not overflow into a short one.
    /// </summary>
    [Theory]
    [InlineData(1000, 86_400_000)]
    [InlineData(0, 14_999)]
    [InlineData(long.MaxValue, 86_400_000)]
    public void A_slow_answer_is_taken_when_the_time_out_is_longer_or_none(long timeout, int waited) => TestHost.Run(host =>
    {
        // Holds the answer back until the clock has moved, so it is late by the host's time
        // however fast the test runs.
        var released = new TaskCompletionSource();
        using var server = Serve(async context =>
        {
            await released.Task;
            await context.Response.Body.WriteAsync(Xor.Encode(Frames.Of(new { code = 3 })));
        });
        var request = new HttpDelegate { url = server.Address }.SendAsync(new SendMsg { cmd = "slow", timeout = timeout });

        host.Step(TimeSpan.FromMilliseconds(waited));
        released.SetResult();

        Assert.Equal(3, host.Await(request).code);
    });

    /// <summary>
    /// Gives each request the same handler, whatever its path.
    /// </summary>
    private static LoopbackServer Serve(RequestDelegate answer) => LoopbackServer.Start(app => app.Run(answer));
}
