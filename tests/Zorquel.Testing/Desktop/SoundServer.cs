using System.Diagnostics;

namespace Zorquel.Testing;

/// <summary>A sound server of its own, which plays into a sink that goes nowhere and is killed on disposal.</summary>
public sealed class SoundServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // A tenth of a second of what the sink plays, at a rate that is plenty to tell sound from silence.
    private const int ListenedBytes = 1600;

    private readonly TempFolder _home = new();
    private Process? _server;

    /// <param name="start">False for a server that starts later, in the same place.</param>
    public SoundServer(bool start = true)
    {
        Directory.CreateDirectory(Path.Combine(_home.Path, "run"));
        Socket = Path.Combine(_home.Path, "run", "pulse", "native");
        if (start)
        {
            Start();
        }
    }

    /// <summary>Starts it, or starts it again after a crash, where programs that were told of it look for it.</summary>
    public void Start()
    {
        _server?.Dispose();
        _server = Process.Start(Command(
            "pulseaudio",
            "-n",
            "--daemonize=no",
            "--exit-idle-time=-1",
            "--load=module-null-sink",
            "--load=module-native-protocol-unix auth-anonymous=1"))!;
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        Wait(() => Control("info").Contains("Server Name", StringComparison.Ordinal), "the sound server's start");
    }

    /// <summary>What a program needs in its environment to play here.</summary>
    public (string Name, string? Value)[] Client => [("PULSE_SERVER", "unix:" + Socket)];

    /// <summary>Whether a program is playing a sound here now.</summary>
    public bool IsPlaying => Control("list", "short", "sink-inputs").Trim().Length > 0;

    private string Socket { get; }

    /// <summary>Whether what the sink plays over the next tenth of a second is more than silence.</summary>
    public bool IsSounding
    {
        get
        {
            using var recorder = Process.Start(Command(
                "parec", "--device=null.monitor", "--raw", "--format=s16le", "--channels=1", "--rate=8000"))!;
            byte[] heard = new byte[ListenedBytes];
            recorder.StandardOutput.BaseStream.ReadExactly(heard);
            recorder.Kill();
            recorder.WaitForExit();
            return heard.Any(value => value != 0);
        }
    }

    /// <summary>Ends it as a crash would, without a word to its clients.</summary>
    public void Crash()
    {
        _server?.Kill();
        _server?.WaitForExit();
    }

    /// <summary>Holds it still, as a machine under load or a debugger would, until <see cref="Resume"/>.</summary>
    public void Pause() => _server?.Send(Signal.Stop);

    public void Resume() => _server?.Send(Signal.Continue);

    /// <exception cref="TimeoutException">A minute passed first.</exception>
    public void WaitUntilPlaying() => Wait(() => IsPlaying, "a client that plays");

    /// <exception cref="TimeoutException">A minute passed first.</exception>
    public void WaitUntilSounding() => Wait(() => IsSounding, "a sound");

    /// <exception cref="TimeoutException">A minute passed first.</exception>
    public void WaitUntilSilent() => Wait(() => !IsSounding, "silence");

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            Crash();
        }

        _server?.Dispose();
        _home.Dispose();
    }

    private static void Wait(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience)
            {
                throw new TimeoutException($"Never came: {what}");
            }

            Thread.Sleep(10);
        }
    }

    private string Control(params string[] arguments)
    {
        using var control = Process.Start(Command("pactl", arguments))!;
        string output = control.StandardOutput.ReadToEnd();
        control.WaitForExit();
        return control.ExitCode == 0 ? output : "";
    }

    // Its own home and runtime folders keep it, and whatever it writes there, apart from every other sound server.
    private ProcessStartInfo Command(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["HOME"] = _home.Path;
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_home.Path, "run");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, "config");
        start.Environment.Remove("PULSE_SERVER");
        return start;
    }
}
