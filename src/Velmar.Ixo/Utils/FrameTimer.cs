using Velmar.Host;

namespace Velmar.Ixo;

/// <summary>
/// A clock for deadlines that moves only in short steps, so a paused or stalled program does not miss them all at once.
/// It steps by the monotonic clock: setting the device's clock moves it neither back nor forward.
/// </summary>
public sealed class FrameTimer
{
    /// <summary>The most milliseconds that one step counts for.</summary>
    public const int MAX_STEP = 100;

    private readonly TimeProvider clock = Engine.Options.Clock;

    // The monotonic clock's reading at the previous step.
    private long last;
    private long now;

    public FrameTimer()
    {
        last = clock.GetTimestamp();
        now = clock.GetUtcNow().ToUnixTimeMilliseconds();
    }

    /// <summary>Milliseconds, starting from the Unix time at which this clock was made.</summary>
    public long Now => now;

    /// <summary>Adds the whole milliseconds since the last step, at most <see cref="MAX_STEP"/>.</summary>
    public void Step()
    {
        long current = clock.GetTimestamp();
        now += Math.Min(clock.GetElapsedTime(last, current).Ticks / TimeSpan.TicksPerMillisecond, MAX_STEP);
        last = current;
    }
}
