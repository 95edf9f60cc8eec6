using Velmar.Host;

/// <summary>The pauses between the attempts at something that keeps failing: 1, 2, 4 ... seconds, up to a minute.</summary>
internal sealed class Backoff
{
    private const float LongestSeconds = 60;

    private float _nextSeconds = 1;

    /// <summary>The next pause, on game time.</summary>
    public WaitForGameTime Next()
    {
        var pause = new WaitForGameTime(_nextSeconds);
        _nextSeconds = Math.Min(2 * _nextSeconds, LongestSeconds);
        return pause;
    }
}
