/*
 * Measures how much memory the client takes while a server on loopback overwhelms it, first with
 * socket pushes and then with HTTP answers of 1 GiB. One server plays both parts: a WebSocket
 * request gets the flood, any other request the huge answer. Each stretch of work is compared with
 * a reading at rest taken just before it, so what earlier work left behind does not count. The
 * client is driven from the calling thread while a background task samples the process.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmar.Host;
using Velmar.IO;
using Velmar.Ixo;
using Velmar.Ixo.Rpc;
using Zorquel.Sandbox.Server;
using static Zorquel.Testing.HandWritten;

namespace Zorquel.Bench.Rpc;

/// <summary>What the client holds while a server sends far more than the game takes, or far more than any frame.</summary>
internal sealed class MemoryUnderFlood : IMeasurement
{
    private const int Pushes = 3_000_000;
    private const long HugeAnswer = 1L << 30;
    private const double Mebibyte = 1 << 20;
    private const double Target = 64;

    public string Name => "flood";

    public string Description => "memory under a flood of 3,000,000 pushes and an HTTP answer of 1 GiB, beside memory at rest";

    public void Run(Report report)
    {
        var go = new TaskCompletionSource();
        using var server = LoopbackServer.Start(app =>
        {
            app.UseWebSockets();
            app.Run(context => context.WebSockets.IsWebSocketRequest ? FloodAsync(context, go.Task) : AnswerHugeAsync(context));
        });
        Engine.Start(new EngineOptions { LogOutput = TextWriter.Null });
        Ixo.Startup(StartupOptions.Default with { url = server.Address });

        var socket = new MsgConnDelegate(standalone: true);
        int heard = 0;
        socket.OnMsg += _ => heard++;
        Engine.RunHeadless(() => socket.Connect(new ConnectOptions { encoding = Encoding.X }));

        var rest = Peak.AtRest();
        // The server holds its pushes back until here, so the reading at rest has an open
        // connection but no traffic in it.
        go.SetResult();
        var flood = Peak.During(() =>
        {
            // A lost connection ends the loop too, since the missing pushes would never come; the
            // check below then turns the short count into an error.
            while (heard < Pushes && socket.Connected)
            {
                Engine.Step();
            }
        });
        if (heard < Pushes)
        {
            throw new InvalidOperationException($"The session ended after {heard} pushes.");
        }

        report.AtMost($"working set above rest, {Pushes:N0} pushes of 233 bytes", (flood.WorkingSet - rest.WorkingSet) / Mebibyte, Target, "MiB");
        report.Figure("managed heap above rest, at its largest", (flood.Heap - rest.Heap) / Mebibyte, "MiB");
        report.Figure("pushes taken a second", Pushes / flood.Seconds, "/s");

        // The kind travels as the command and arrives at the server as the request path, where
        // "/announced" decides whether a length is sent.
        foreach (string kind in (string[])["announced", "chunked"])
        {
            rest = Peak.AtRest();
            string? error = null;
            var answer = Peak.During(() => Engine.RunHeadless(async () =>
            {
                var http = new HttpDelegate(standalone: true);
                error = await FailureOf(http.SendAsync(new SendMsg { cmd = kind }));
            }));
            report.Figure($"1 GiB answer, {kind}: {error}", answer.Seconds * 1000, "ms");
            double above = (answer.WorkingSet - rest.WorkingSet) / Mebibyte;
            // Only the announced answer is held to the limit: its length is known before the body
            // comes. For the other, the number is reported without a verdict.
            if (kind == "announced")
            {
                report.AtMost("  working set above rest", above, Target, "MiB");
            }
            else
            {
                report.Figure("  working set above rest", above, "MiB");
            }
        }

        Engine.Quit();
    }

    // As fast as the socket takes them: a push of a number, a command and 200 bytes, scrambled as "x".
    private static async Task FloodAsync(HttpContext context, Task go)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        await go;
        byte[] frame = [.. Hex("08 03 " + Text("seq") + " 01 00000000 " + Text("cmd") + Text("push") + Text("body")), .. Binary(new byte[200])];
        // The number's offset: 2 bytes of header, 5 for the key "seq" and 1 for the type put it at
        // bytes 8 to 11. Any change to the frame before that point must change this sum.
        int seqAt = 2 + 5 + 1;
        for (int seq = 1; seq <= Pushes; seq++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(seqAt), seq);
            await socket.SendAsync(Xor.Encode(frame), WebSocketMessageType.Binary, true, context.RequestAborted);
        }

        // Returning would dispose of the socket and end the session while the client may still be
        // reading, so the handler waits until the client goes away.
        await Task.Delay(Timeout.Infinite, context.RequestAborted);
    }

    // A gibibyte of zeros, with its length said first or not at all.
    private static async Task AnswerHugeAsync(HttpContext context)
    {
        if (context.Request.Path == "/announced")
        {
            context.Response.ContentLength = HugeAnswer;
        }

        byte[] part = new byte[64 << 10];
        // 16,384 parts of 64 KiB make exactly 1 GiB, so the body matches the announced length.
        for (long sent = 0; sent < HugeAnswer; sent += part.Length)
        {
            await context.Response.Body.WriteAsync(part, context.RequestAborted);
        }
    }

    /// <summary>
    /// Turns either outcome into text for the report's label: a refusal is an expected result here
    /// and must not stop the run.
    /// </summary>
    private static async Task<string> FailureOf(Task task)
    {
        try
        {
            await task;
            return "taken";
        }
        catch (Exception failure)
        {
            return failure.Message;
        }
    }

    /// <summary>The largest working set and managed heap of a stretch of work, sampled from another thread.</summary>
    private sealed record Peak(long WorkingSet, long Heap, double Seconds)
    {
        public static Peak AtRest()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees the objects whose finalizers have just run.
            GC.Collect();
            return new Peak(Environment.WorkingSet, GC.GetTotalMemory(forceFullCollection: false), 0);
        }

        /// <summary>
        /// Runs the work on the calling thread and samples beside it about every 5 ms, so a shorter
        /// peak can be missed. The heap figure includes garbage that has not been collected yet.
        /// </summary>
        public static Peak During(Action work)
        {
            long workingSet = 0, heap = 0;
            using var done = new CancellationTokenSource();
            var sampling = Task.Run(async () =>
            {
                while (!done.IsCancellationRequested)
                {
                    (workingSet, heap) = (Math.Max(workingSet, Environment.WorkingSet), Math.Max(heap, GC.GetTotalMemory(false)));
                    await Task.Delay(5);
                }
            });
            var started = Stopwatch.StartNew();
            work();
            double seconds = started.Elapsed.TotalSeconds;
            done.Cancel();
            // The sampler is the only writer of both maxima, so they may be read once it has
            // ended. The time was taken before this wait and does not include it.
            sampling.Wait();
            return new Peak(workingSet, heap, seconds);
        }
    }
}
