/*
 * Counts the timers made through it and not yet disposed: each is wrapped in a CountedTimer, which
 * raises the shared count when built and lowers it on disposal. TestHost.StepUntil reads HasTimers
 * to hold virtual time still meanwhile.
 */
using Microsoft.Extensions.Time.Testing;

namespace Zorquel.Testing;

/// <summary>A clock that moves only when told to, and knows whether a time-out is counting on it.</summary>
public sealed class VirtualClock() : FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero))
{
    private int _timers;

    /// <summary>
    /// A timer that has fired still counts until it is disposed.
    /// </summary>
    public bool HasTimers => Volatile.Read(ref _timers) > 0;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        new CountedTimer(this, base.CreateTimer(callback, state, dueTime, period));

    private sealed class CountedTimer : ITimer
    {
        private readonly ITimer _timer;
        private VirtualClock? _clock;

        public CountedTimer(VirtualClock clock, ITimer timer)
        {
            (_clock, _timer) = (clock, timer);
            Interlocked.Increment(ref clock._timers);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period) => _timer.Change(dueTime, period);

        public void Dispose()
        {
            _timer.Dispose();
            // Only the first call gets the clock, so disposing twice takes the count from 1 to 0,
            // not to -1.
            if (Interlocked.Exchange(ref _clock, null) is { } clock)
            {
                Interlocked.Decrement(ref clock._timers);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
