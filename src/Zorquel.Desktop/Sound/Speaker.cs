using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// Plays the scene's audio sources. Without a sound device the program carries on in silence, and the sound comes back with
/// the device.
/// </summary>
internal sealed class Speaker : IDisposable
{
    private static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(0.5);

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly SoundDevice _device = new();

    public void Update()
    {
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsPlaying || source.Clip != voice.Clip || source.Starts != voice.Start)
            {
                Silence(source);
            }
        }

        for (int i = 0; i < AudioSource.All.Count; i++)
        {
            if (AudioSource.All[i] is { IsPlaying: true, Clip: { } clip } source && _device.IsReady())
            {
                Play(source, clip);
            }
        }

        // A device whose server has gone takes no more sound, and says nothing of it.
        if (HasStuckVoice())
        {
            SilenceAll();
            _device.Lose();
        }
    }

    /// <summary>Returns within half a second, whatever has become of the sound server.</summary>
    public void Dispose()
    {
        // Once its server has gone, the sound library waits for it for ever as it closes. This is the end of the process,
        // which takes the library's threads along, so nothing is lost by leaving that behind.
        if (!Task.Run(Close).Wait(CloseDeadline))
        {
            Log.Warning("The sound device did not close, and is left to the end of the program.");
        }
    }

    private void Close()
    {
        SilenceAll();
        _device.Close();
    }

    private void Play(AudioSource source, AudioClip clip)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            _voices[source] = voice = new Voice(clip, source.Starts);
        }

        if (!voice.Feed(source.Loop, source.Volume))
        {
            source.Stop();
            Silence(source);
        }
    }

    // A frame allocates nothing, so no query over the voices.
    private bool HasStuckVoice()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice.IsStuck)
            {
                return true;
            }
        }

        return false;
    }

    private void SilenceAll()
    {
        foreach (var source in _voices.Keys)
        {
            Silence(source);
        }
    }

    private void Silence(AudioSource source)
    {
        _voices.Remove(source, out var voice);
        voice?.Dispose();
    }
}
