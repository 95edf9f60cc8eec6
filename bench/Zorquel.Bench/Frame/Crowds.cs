using System.Diagnostics;
using Velmar.Common;
using Velmar.Host;
using Velmar.Ixo.Rpc;
using Zorquel.Testing;

namespace Zorquel.Bench.Frame;

/// <summary>
/// Frames that meet a crowd at once: many delays due together, a socket whose listeners were switched off by the hundred
/// thousand, as recycled list rows do, and rows that hook onto the hub's list and off it again while that list is raised.
/// Each is set beside a frame with a tenth of the crowd, or none.
/// </summary>
internal sealed class Crowds : IMeasurement
{
    private const int Delays = 100_000;
    private const int SwitchedOff = 300_000;
    private const int PerFrame = 10_000;
    private const int Recycled = 100_000;

    private static readonly VirtualClock Clock = new();

    public string Name => "crowds";

    public string Description => "the frame in which 100,000 delays end, and a push after 300,000 switched-off listeners";

    public void Run(Report report)
    {
        Engine.Start(new EngineOptions { LogOutput = TextWriter.Null, Clock = Clock });
        Step();

        FrameOfDelays(Delays / 10);
        double tenth = FrameOfDelays(Delays / 10);
        double whole = FrameOfDelays(Delays);
        report.Figure($"frame in which {Delays / 10:N0} delays end", tenth, "ms");
        report.Figure($"frame in which {Delays:N0} delays end", whole, "ms");
        report.AtMost("  per delay, beside a tenth as many", whole / tenth / 10, 3, "x");

        var socket = new MsgConnDelegate(standalone: true);
        socket.On<Mail>(_ => { });
        double none = FrameOfPush(socket);
        for (int off = 0; off < SwitchedOff; off += PerFrame)
        {
            for (int i = 0; i < PerFrame; i++)
            {
                socket.On<Mail>(_ => { }).Off();
            }

            Step();
        }

        double crowded = FrameOfPush(socket);
        report.Figure("frame with a push, no listener switched off", none * 1000, "µs");
        report.Figure($"frame with a push, after {SwitchedOff:N0} switched off", crowded * 1000, "µs");
        report.AtMost("  beside none switched off", crowded / none, 10, "x");

        FrameOfRecycling(Recycled / 10);
        tenth = FrameOfRecycling(Recycled / 10);
        whole = FrameOfRecycling(Recycled);
        report.Figure($"frame in which {Recycled / 10:N0} rows hook on and off the hub's list", tenth, "ms");
        report.Figure($"frame in which {Recycled:N0} rows hook on and off the hub's list", whole, "ms");
        report.AtMost("  per row, beside a tenth as many", whole / tenth / 10, 3, "x");
    }

    // One callback of the hub's list refreshes the rows, each of which hooks its own callback onto that list and off again.
    private static double FrameOfRecycling(int rows)
    {
        var list = Updater.Instance.OnPostUpdate;
        Action[] hooks = [.. Enumerable.Range(0, rows).Select(row => (Action)(() => _ = row))];
        bool done = false;
        Action refresh = () =>
        {
            if (!done)
            {
                done = true;
                foreach (var hook in hooks)
                {
                    list.Add(hook);
                    list.Remove(hook);
                }
            }
        };

        list.Add(refresh);
        double frame = Timed(Step);
        list.Remove(refresh);
        return frame;
    }

    private static double FrameOfDelays(int count)
    {
        for (int i = 0; i < count; i++)
        {
            MainThread.Delay(TimeSpan.FromSeconds(0.1)).Forget();
        }

        Step();
        Clock.Advance(TimeSpan.FromSeconds(0.2));
        return Timed(Engine.Step);
    }

    // The median of several frames, each of which hands the socket one message.
    private static double FrameOfPush(MsgConnDelegate socket)
    {
        var mail = new ReceiveMsg { cmd = "mail" };
        Step();
        double[] frames = [.. Enumerable.Range(0, 21).Select(_ =>
        {
            Updater.Instance.RunInMainThread(() => socket.DoReceiveMsg(mail));
            return Timed(Step);
        }).Order()];
        return frames[frames.Length / 2];
    }

    private static void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        Engine.Step();
    }

    private static double Timed(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private sealed class Mail;
}
