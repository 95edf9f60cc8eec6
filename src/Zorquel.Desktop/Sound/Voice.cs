using System.Runtime.InteropServices;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>One clip as it plays, decoded a little ahead of the sound device.</summary>
internal sealed unsafe class Voice : IDisposable
{
    // Raylib decodes from the clip's own bytes for as long as it plays.
    private PinnedGCHandle<byte[]> _bytes;
    private Music _music;

    public Voice(AudioClip clip)
    {
        Clip = clip;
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

    /// <summary>Hands the device more sound. False once the clip is over.</summary>
    public bool Feed(bool loop, float volume)
    {
        _music.Looping = loop;
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0, 1));
        Raylib.UpdateMusicStream(_music);
        return Raylib.IsMusicStreamPlaying(_music);
    }

    public void Dispose()
    {
        Raylib.UnloadMusicStream(_music);
        _bytes.Dispose();
    }
}
