using Velmar.Host;

namespace Velmar.Ixo;

/// <summary>
/// A clock for deadlines that moves only in short steps, so a paused or stalled program does not miss them all at once.
/// </summary>
public sealed class FrameTimer
{
    /// <summary>The most milliseconds that one step counts for.</summary>
    public const int MAX_STEP = 100;

    private readonly TimeProvider clock = Engine.Options.Clock;
    private DateTimeOffset last;
    private long now;

    public FrameTimer()
    {
        last = clock.GetUtcNow();
        now = last.ToUnixTimeMilliseconds();
    }

    /// <summary>Milliseconds, starting from the Unix time at which this clock was made.</summary>
    public long Now => now;

    /// <summary>Adds the whole milliseconds since the last step, at most <see cref="MAX_STEP"/>.</summary>
    public void Step()
    {
        var current = clock.GetUtcNow();
        now += Math.Min((current - last).Ticks / TimeSpan.TicksPerMillisecond, MAX_STEP);
        last = current;
    }
}
