namespace Velmar.Host;

/// <summary>Something that a routine yields to wait for it. It is polled once per frame, from the next frame on.</summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits for a number of seconds of game time, counted from the frame in which it is made.</summary>
public sealed class WaitForGameTime(float seconds) : WaitInstruction
{
    private readonly TimeSpan _due = FrameTime.Elapsed + TimeSpan.FromSeconds(seconds);

    public override bool KeepWaiting => FrameTime.Elapsed < _due;
}
