using Velmar.Host;

namespace Velmar.Ixo;

/// <summary>
/// The local and the server clock, in milliseconds since the Unix epoch. Setting the device's clock moves neither.
/// </summary>
public sealed class TimeUtil
{
    private const int JitterTolerance = 1000;

    public static readonly DateTime UnixZero = DateTime.UnixEpoch;
    public static readonly TimeUtil ins = new();

    private readonly TimeProvider clock = Engine.Options.Clock;

    // The stopwatch: the monotonic clock's reading at the start.
    private readonly long sw;
    private readonly long localStartTime;
    private bool syncStarted;
    private long syncServerTime;
    private long syncLocalTime;

    public TimeUtil()
    {
        sw = clock.GetTimestamp();
        localStartTime = clock.GetUtcNow().ToUnixTimeMilliseconds();
    }

    /// <summary>The local time, which never goes back.</summary>
    public static long LoaclTime => ins.GetLoaclTime();

    /// <summary>The server's time as its last message told it, carried forward; the local time until then.</summary>
    public static long ServerTime
    {
        get => ins.GetServerTime();
        set => ins.SetServerTime(value);
    }

    /// <summary>Whether a server has told its time yet.</summary>
    public static bool IsValid => ins.syncStarted;

    public long GetLoaclTime() => localStartTime + (clock.GetElapsedTime(sw).Ticks / TimeSpan.TicksPerMillisecond);

    public long GetServerTime() => syncStarted ? syncServerTime + (GetLoaclTime() - syncLocalTime) : GetLoaclTime();

    /// <summary>
    /// Takes a positive time, unless it would set the server clock back by less than a second: that is a slow message.
    /// </summary>
    public void SetServerTime(long value)
    {
        if (value <= 0 || (syncStarted && GetServerTime() - value is > 0 and < JitterTolerance))
        {
            return;
        }

        syncStarted = true;
        syncServerTime = value;
        syncLocalTime = GetLoaclTime();
    }
}
