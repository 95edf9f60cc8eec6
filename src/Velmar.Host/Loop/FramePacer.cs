namespace Velmar.Host;

/// <summary>Spaces frames evenly. Oversleeping is made up for in the next frame; a stall is not.</summary>
internal sealed class FramePacer(TimeProvider clock, TimeSpan frame)
{
    private readonly long _start = clock.GetTimestamp();
    private TimeSpan _due;

    public void WaitForNextFrame()
    {
        var now = clock.GetElapsedTime(_start);
        if (now < _due)
        {
            Thread.Sleep(_due - now);
        }
        else if (now - _due > frame)
        {
            _due = now;
        }

        _due += frame;
    }
}
