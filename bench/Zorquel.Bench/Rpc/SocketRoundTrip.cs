/*
 * Measures a socket session with a game server on loopback, first without traffic and then with
 * echo requests. The server's pushes are turned off, so nothing but the client's own requests
 * disturbs the frames. The idle part has to come first, on the fresh connection, because it must
 * be over before a heartbeat is due.
 */
using System.Diagnostics;
using Velmar.Host;
using Velmar.Ixo.Rpc;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Game;

namespace Zorquel.Bench.Rpc;

internal sealed class SocketRoundTrip : IMeasurement
{
    private const int RoundTrips = 200;

    // Both idle runs end before the first heartbeat, which is traffic.
    private static readonly TimeSpan IdleRun = TimeSpan.FromSeconds(1);

    private readonly MsgConnDelegate _socket = new(standalone: true);

    public string Name => "rpc";

    public string Description => "a socket session on loopback: idle frames, and round trips at 60 Hz";

    public void Run(Report report)
    {
        using var server = LoopbackServer.Start(new GameServer { PushInterval = Timeout.InfiniteTimeSpan }.MapRoutes);
        Engine.Start(new EngineOptions { LogOutput = TextWriter.Null });

        var options = new ConnectOptions { url = $"ws://127.0.0.1:{server.Port}/agent", encoding = Encoding.X, connVer = 3 };
        Engine.RunHeadless(() => _socket.Connect(options));

        MeasureIdleFrames(report);
        Engine.RunHeadless(() => MeasureRoundTripsAsync(report));
        Engine.Quit();
    }

    private static long StepIdly()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (long start = Stopwatch.GetTimestamp(); Stopwatch.GetElapsedTime(start) < IdleRun;)
        {
            Engine.Step();
        }

        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void MeasureIdleFrames(Report report)
    {
        // A warm-up whose result is dropped: what the first frames allocate once must not count
        // against a limit of 0 bytes.
        StepIdly();
        long before = FrameTime.FrameCount;
        long bytes = StepIdly();
        long frames = FrameTime.FrameCount - before;
        // A session that has ended would also be idle, and its figures would look good for the
        // wrong reason.
        if (!_socket.Connected)
        {
            throw new InvalidOperationException("The connection was not running.");
        }

        report.AtMost($"allocated in {frames} frames without traffic", bytes, 0, "bytes");
        // With 50,000 frames in the second, for example, this gives 20 µs.
        report.Figure("time per frame without traffic", IdleRun.TotalMicroseconds / frames, "µs");
    }

    private async Task MeasureRoundTripsAsync(Report report)
    {
        List<long> trips = [];
        for (int i = 0; i < RoundTrips; i++)
        {
            long sentIn = FrameTime.FrameCount;
            var answer = await _socket.SendAsync(new SendMsg { cmd = GameServer.EchoCommand, data = i });
            // Counted in frames, not time: an answer that is handled in the frame after the
            // request counts as 1.
            trips.Add(answer.code == 0 ? FrameTime.FrameCount - sentIn : throw new InvalidOperationException(answer.error));
        }

        trips.Sort();
        report.AtMost($"median of {RoundTrips} round trips", trips[RoundTrips / 2], 2, "frames");
        // 200 * 95 / 100 is index 190, so 190 of the sorted trips come before it.
        report.Figure("95th percentile", trips[RoundTrips * 95 / 100], "frames");
    }
}
