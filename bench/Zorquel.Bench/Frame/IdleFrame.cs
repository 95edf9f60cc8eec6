using System.Diagnostics;
using Velmar.Common;
using Velmar.Host;

namespace Zorquel.Bench.Frame;

internal sealed class IdleFrame : IMeasurement
{
    private const int Components = 1000;
    private const int Frames = 100_000;

    public string Name => "frame";

    public string Description => "a frame with 1,000 idle components and the hub's lists raised";

    public void Run(Report report)
    {
        Engine.Start(new EngineOptions { LogOutput = TextWriter.Null });
        for (int i = 0; i < Components; i++)
        {
            new SceneObject("idle").AddComponent<Idle>();
        }

        long raised = 0;
        var hub = Updater.Instance;
        foreach (var list in new[] { hub.OnPreUpdate, hub.OnPostUpdate, hub.OnPreFixedUpdate, hub.OnPostFixedUpdate })
        {
            list.Add(() => raised++);
        }

        RunFrames();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        RunFrames();
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        report.AtMost($"allocated in {Frames} idle frames", bytes, 0, "bytes");
        report.Figure("time per idle frame", elapsed.TotalMicroseconds / Frames, "µs");
    }

    private static void RunFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            Engine.Step();
        }
    }

    private sealed class Idle : Component;
}
