using System.Diagnostics;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// The sound library's one device. It opens in the background, and while there is none, or it has been lost, it is tried
/// again a few seconds apart. One line says when the sound goes, and one when it comes back. Main thread only.
/// </summary>
internal sealed class SoundDevice
{
    // About a fifth of a second, twice over: enough to play through a slow frame.
    private const int BufferSamples = 8192;

    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(3);

    // A device that is there closes in a moment; one whose server has gone never does.
    private static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(2);

    private Task<(bool Works, int? Server)>? _opening;
    private int? _server;
    private Task? _closing;
    private long _closingSince;
    private long _nextTry;
    private bool _isOpen;
    private bool _isSilent;

    /// <summary>Whether sound can be played now. Asking starts an opening that is due, which no frame waits for.</summary>
    public bool IsReady()
    {
        if (!_isOpen && _opening is null && Stopwatch.GetTimestamp() >= _nextTry)
        {
            if (IsClosed())
            {
                _opening = Task.Run(Open);
            }
            else
            {
                WaitBeforeTrying();
            }
        }

        if (_opening is { IsCompleted: true } opening)
        {
            _opening = null;
            (_isOpen, _server) = opening.Result;
            if (!_isOpen)
            {
                GoSilent();
            }
            else if (_isSilent)
            {
                _isSilent = false;
                Log.Info("The sound device is back, and with it the game's sound");
            }
        }

        return _isOpen;
    }

    /// <summary>The device has stopped taking sound. Every stream of it must have been unloaded.</summary>
    public void Lose()
    {
        _isOpen = false;
        GoSilent();
        _closing = Task.Run(Raylib.CloseAudioDevice);
        _closingSince = Stopwatch.GetTimestamp();
    }

    /// <summary>Returns at once when the device is not open. Every stream of it must have been unloaded.</summary>
    public void Close()
    {
        if (_isOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }

    // True once nothing is closing, or what is closing is known never to end: the library then opens over it. A close
    // waits for the device's server. One that only stands still, under load or in a debugger, answers in the end, and the
    // close then goes on over whatever device has been opened meanwhile; so while that server runs, its close is awaited.
    private bool IsClosed()
    {
        if (_closing is { IsCompleted: false }
            && (Stopwatch.GetElapsedTime(_closingSince) < CloseDeadline || _server is { } server && SoundServerProcess.IsRunning(server)))
        {
            return false;
        }

        _closing = null;
        return true;
    }

    private void GoSilent()
    {
        if (!_isSilent)
        {
            Log.Warning("no sound device: the game goes on in silence");
            _isSilent = true;
        }

        WaitBeforeTrying();
    }

    private void WaitBeforeTrying() =>
        _nextTry = Stopwatch.GetTimestamp() + (long)(RetryPause.TotalSeconds * Stopwatch.Frequency);

    private static (bool Works, int? Server) Open()
    {
        AlsaLog.Mute();
        Raylib.InitAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);

        // Once a device has been lost, the library calls itself ready whether or not this opening worked. A stream cannot
        // be made without a device, so one tells.
        var probe = Raylib.LoadAudioStream(44100, 16, 2);
        bool works = Raylib.IsAudioStreamValid(probe);
        if (works)
        {
            Raylib.UnloadAudioStream(probe);
        }

        return (works, works ? SoundServerProcess.Find() : null);
    }
}
