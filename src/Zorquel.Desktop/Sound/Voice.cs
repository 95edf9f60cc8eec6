using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>One clip as it plays, decoded a little ahead of the sound device.</summary>
internal sealed unsafe class Voice : IDisposable
{
    // The device takes sound many times a second; this long without, and it takes none any more.
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(2);

    // Raylib decodes from the clip's own bytes for as long as it plays.
    private PinnedGCHandle<byte[]> _bytes;
    private Music _music;
    private float _played = -1;
    private long _playedSince = Stopwatch.GetTimestamp();

    /// <param name="start">The source's start that this plays.</param>
    public Voice(AudioClip clip, int start)
    {
        Clip = clip;
        Start = start;
        _bytes = new PinnedGCHandle<byte[]>(clip.Bytes);
        fixed (byte* kind = ".ogg"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)kind, _bytes.GetAddressOfArrayData(), clip.Bytes.Length);
        }

        if (Raylib.IsMusicValid(_music))
        {
            Raylib.PlayMusicStream(_music);
        }
        else
        {
            Log.Error($"The sound \"{clip.Name}\" is damaged and is not played.");
        }
    }

    public AudioClip Clip { get; }

    public int Start { get; }

    /// <summary>The device has taken none of it for a while, though it still plays.</summary>
    public bool IsStuck => Raylib.IsMusicStreamPlaying(_music) && Stopwatch.GetElapsedTime(_playedSince) > StuckAfter;

    /// <summary>Hands the device more sound. False once the clip is over.</summary>
    public bool Feed(bool loop, float volume)
    {
        _music.Looping = loop;
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0, 1));
        Raylib.UpdateMusicStream(_music);
        float played = Raylib.GetMusicTimePlayed(_music);
        if (played != _played)
        {
            (_played, _playedSince) = (played, Stopwatch.GetTimestamp());
        }

        return Raylib.IsMusicStreamPlaying(_music);
    }

    public void Dispose()
    {
        Raylib.UnloadMusicStream(_music);
        _bytes.Dispose();
    }
}
