namespace Velmar.Host;

/// <summary>Plays its clip from the start whenever it becomes enabled and active, until it is stopped.</summary>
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

    /// <summary>Silences the source for good, as the end of a clip that does not loop does.</summary>
    public void Stop() => _stopped = true;

    protected override void OnCreate() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);
}
