using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Plays the scene's audio sources. Without a sound device the program carries on in silence.</summary>
internal sealed class Speaker : IDisposable
{
    // About a fifth of a second, twice over: enough to play through a slow frame.
    private const int BufferSamples = 8192;

    private static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(0.5);

    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private Task<bool>? _opening;

    public void Update()
    {
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsPlaying || source.Clip != voice.Clip)
            {
                Silence(source);
            }
        }

        for (int i = 0; i < AudioSource.All.Count; i++)
        {
            if (AudioSource.All[i] is { IsPlaying: true, Clip: { } clip } source && IsDeviceReady())
            {
                Play(source, clip);
            }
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
        foreach (var source in _voices.Keys)
        {
            Silence(source);
        }

        if (_opening is { Result: true })
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static bool OpenDevice()
    {
        AlsaLog.Mute();
        Raylib.InitAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        return Raylib.IsAudioDeviceReady();
    }

    // Opening the device can take longer than the rest of the start, so no frame waits for it.
    private bool IsDeviceReady() => (_opening ??= Task.Run(OpenDevice)) is { IsCompleted: true, Result: true };

    private void Play(AudioSource source, AudioClip clip)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            _voices[source] = voice = new Voice(clip);
        }

        if (!voice.Feed(source.Loop, source.Volume))
        {
            source.Stop();
            Silence(source);
        }
    }

    private void Silence(AudioSource source)
    {
        _voices.Remove(source, out var voice);
        voice?.Dispose();
    }
}
