using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Plays the scene's audio sources. Without a sound device the program carries on in silence.</summary>
internal sealed class Speaker : IDisposable
{
    // About a fifth of a second, twice over: enough to play through a slow frame.
    private const int BufferSamples = 8192;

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

    public void Dispose()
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
