namespace Velmar.Host;

/// <summary>
/// Ends a transfer that stalls: one whose answer does not begin within the window, or whose body falls a window's worth
/// of time behind <see cref="SlowestRate"/>. Each byte that arrives earns 1 / <see cref="SlowestRate"/> seconds, and the
/// time in hand never grows beyond the window, so a transfer that keeps up may take as long as it needs.
/// </summary>
internal sealed class StallWatch : IDisposable
{
    /// <summary>Bytes a second. Below it even a small bundle takes minutes, and a large one never arrives.</summary>
    public const int SlowestRate = 1024;

    private readonly TimeProvider _clock;
    private readonly TimeSpan _window;
    private readonly CancellationTokenSource _stall;

    // Counted on the clock's stopwatch from the start, since the time of day may be set anew at any moment.
    private readonly long _start;
    private TimeSpan _deadline;

    /// <param name="seconds">The window; 0 for none, and then nothing stalls.</param>
    public StallWatch(int seconds, TimeProvider clock)
    {
        (_clock, _window, _start) = (clock, WebTransfer.Limit(seconds), clock.GetTimestamp());
        _stall = new CancellationTokenSource(_window, clock);
        _deadline = seconds > 0 ? _window : TimeSpan.Zero;
    }

    public CancellationToken Token => _stall.Token;

    public bool HasEnded => _stall.IsCancellationRequested;

    public void Cancel() => _stall.Cancel();

    /// <summary>An answer has begun: the whole window is in hand again.</summary>
    public void Restart()
    {
        if (_window != Timeout.InfiniteTimeSpan)
        {
            Keep(_clock.GetElapsedTime(_start), _window);
        }
    }

    /// <summary>Credits the bytes that have just arrived.</summary>
    public void Arrived(int bytes)
    {
        if (_window != Timeout.InfiniteTimeSpan)
        {
            var now = _clock.GetElapsedTime(_start);
            var inHand = _deadline - now + TimeSpan.FromSeconds((double)bytes / SlowestRate);
            Keep(now, inHand < _window ? inHand : _window);
        }
    }

    public void Dispose() => _stall.Dispose();

    private void Keep(TimeSpan now, TimeSpan inHand)
    {
        _deadline = now + inHand;
        _stall.CancelAfter(inHand > TimeSpan.Zero ? inHand : TimeSpan.Zero);
    }
}
