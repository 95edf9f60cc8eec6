namespace Velmar.Host;

/// <summary>
/// Plays its clip from the start as it is made, and again whenever it becomes enabled and active, until the clip ends or it
/// is stopped. Turning <see cref="Component.Enabled"/> off and on plays a short sound again, also within one frame.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly List<AudioSource> Live = [];

    private bool _stopped;

    /// <summary>Every live source, for whatever makes the sound.</summary>
    public static IReadOnlyList<AudioSource> All => Live;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>From 0 to 1.</summary>
    public float Volume { get; set; } = 1;

    public bool IsPlaying => IsRunning && !_stopped && Clip is { IsAlive: true };

    /// <summary>Goes up each time the source becomes enabled and active again: the clip starts again from its start.</summary>
    public int Starts { get; private set; }

    /// <summary>Silences the source until it becomes enabled and active again, as the end of a clip that does not loop does.</summary>
    public void Stop() => _stopped = true;

    internal override void StartedRunning()
    {
        _stopped = false;
        Starts++;
    }

    protected override void OnCreate() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);
}
