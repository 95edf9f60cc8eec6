using System.Diagnostics;
using Velmar.Host;

namespace Zorquel.Bench.Resources;

/// <summary>Times frames from the window's place, which the engine calls at the beginning and at the end of each.</summary>
internal sealed class FrameMeter : IWindow
{
    private readonly List<TimeSpan> _work = [];
    private long _frameStart;
    private bool _measuring;

    /// <summary>The largest working set that a measured frame ended with, in bytes.</summary>
    public long PeakMemory { get; private set; }

    /// <summary>Runs frames at 60 Hz until the routine ends, and forgets those of any earlier call.</summary>
    public void Measure(Routine routine)
    {
        _work.Clear();
        PeakMemory = 0;
        _measuring = true;
        Engine.RunHeadless(async () =>
        {
            while (!routine.IsDone)
            {
                await Task.Yield();
            }
        });
        _measuring = false;
    }

    public TimeSpan Percentile(double share) => _work.Order().ElementAt((int)Math.Ceiling(share * _work.Count) - 1);

    public void ReadInput() => _frameStart = Stopwatch.GetTimestamp();

    public void Draw()
    {
        if (_measuring)
        {
            _work.Add(Stopwatch.GetElapsedTime(_frameStart));
            PeakMemory = Math.Max(PeakMemory, Environment.WorkingSet);
        }
    }
}
