namespace Velmar.Host;

/// <summary>The clock as it stood when the current frame began, in seconds.</summary>
public static class FrameTime
{
    private static readonly TimeSpan FixedStep = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LongestDelta = TimeSpan.FromSeconds(1.0 / 3);

    private static TimeProvider _clock = TimeProvider.System;
    private static long _lastSample;
    private static TimeSpan _fixedElapsed;

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public static float Scale
    {
        get;
        set => field = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a number from 0 up.");
    } = 1;

    /// <summary>Scaled time since the engine started. A frame adds at most a third of a second.</summary>
    public static float GameTime => (float)Elapsed.TotalSeconds;

    /// <summary>The real time since the previous frame.</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>Real time since the engine started, which the time scale does not touch.</summary>
    public static float UnscaledTime => (float)UnscaledElapsed.TotalSeconds;

    /// <summary>The number of the current frame; 0 before the first.</summary>
    public static long FrameCount { get; private set; }

    /// <summary><see cref="GameTime"/> without the rounding, which would grow with the hours.</summary>
    internal static TimeSpan Elapsed { get; private set; }

    /// <summary><see cref="UnscaledTime"/> without the rounding.</summary>
    internal static TimeSpan UnscaledElapsed { get; private set; }

    /// <summary>Where a wait of game time or of real time stands.</summary>
    internal static TimeSpan Now(bool unscaled) => unscaled ? UnscaledElapsed : Elapsed;

    internal static void Begin(TimeProvider clock)
    {
        _clock = clock;
        _lastSample = clock.GetTimestamp();
    }

    internal static void Advance()
    {
        long sample = _clock.GetTimestamp();
        var real = _clock.GetElapsedTime(_lastSample, sample);
        var scaled = TimeSpan.FromTicks((long)Math.Min(real.Ticks * (double)Scale, LongestDelta.Ticks));

        _lastSample = sample;
        Elapsed += scaled;
        UnscaledElapsed += real;
        UnscaledDelta = (float)real.TotalSeconds;
        FrameCount++;
    }

    /// <summary>True, once each, for every fixed step that game time has passed.</summary>
    internal static bool TakeFixedStep()
    {
        if (Elapsed - _fixedElapsed < FixedStep)
        {
            return false;
        }

        _fixedElapsed += FixedStep;
        return true;
    }
}
