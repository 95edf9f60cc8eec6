using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zorquel.Testing;

/// <summary>A line of a program's output or standard error, with the time from the program's start to its arrival.</summary>
public sealed record OutputLine(string Text, TimeSpan Time);

/// <summary>A real program in a process of its own, which is killed on disposal if it still runs.</summary>
public sealed class RunningProgram : IDisposable
{
    /// <summary>What the desktop program logs once its window shows the first scene.</summary>
    public const string FirstFrame = "First frame shown";

    // Only a test that is failing anyway waits this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly List<OutputLine> _lines = [];
    private readonly TempFolder _data = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly VirtualScreen? _screen;
    private readonly Process _process;
    private readonly Task _reading;
    private int _linesPassed;

    /// <param name="project">The name of the program's project. It runs from its own output folder, as it would ship.</param>
    /// <param name="screen">Null for a machine without a display.</param>
    /// <param name="environment">
    /// Changes the defaults, which are a temporary data folder, a game server on a closed loopback port and none of the
    /// caller's own settings. A null value unsets the variable.
    /// </param>
    public RunningProgram(string project, VirtualScreen? screen, params (string Name, string? Value)[] environment)
    {
        var start = Command(Path.Combine(OutputOf(project), project + ".dll"));
        var settings = start.Environment.Keys.Where(name => name.StartsWith("ZORQUEL_", StringComparison.Ordinal)).ToList();
        foreach (string inherited in settings)
        {
            start.Environment.Remove(inherited);
        }

        (string, string?)[] defaults =
            [("DISPLAY", screen?.Name), ("ZORQUEL_DATA_DIR", _data.Path), ("ZORQUEL_SERVER", "http://127.0.0.1:9")];
        foreach (var (name, value) in defaults.Concat(environment))
        {
            start.Environment[name] = value;
        }

        _screen = screen;
        _process = Process.Start(start)!;
        _reading = Task.WhenAll(Capture(_process.StandardOutput), Capture(_process.StandardError));
    }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The processor time that all its threads have taken so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>Everything that it has printed so far.</summary>
    public string[] Lines => [.. LinesFrom(0).Select(line => line.Text)];

    /// <summary>Its window, once that has shown a frame.</summary>
    public ProgramWindow Window => field ??= FindWindow();

    /// <summary>Where a project was built to, in the same configuration as the calling program.</summary>
    public static string OutputOf(string project) =>
        Path.GetFullPath($"../../{project}/{new DirectoryInfo(AppContext.BaseDirectory).Name}", AppContext.BaseDirectory);

    /// <summary>The first line that contains the text and comes after the one that the previous wait found.</summary>
    /// <exception cref="TimeoutException">The program ended, or a minute passed, without it.</exception>
    public OutputLine WaitForLine(string text)
    {
        int found = -1;
        WaitUntil(
            () => (found = LinesFrom(_linesPassed).FindIndex(line => line.Text.Contains(text, StringComparison.Ordinal))) >= 0,
            $"a line with \"{text}\"");
        _linesPassed += found + 1;
        return LinesFrom(_linesPassed - 1)[0];
    }

    /// <exception cref="TimeoutException">The program ended, or a minute passed, before it came true.</exception>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            bool lastChance = (_reading.IsCompleted && HasExited) || waited.Elapsed > Patience;
            if (condition())
            {
                return;
            }

            if (lastChance)
            {
                string state = HasExited ? $"ended with code {_process.ExitCode}" : "still runs";
                throw new TimeoutException($"Never came: {what}\nThe program {state}:\n{string.Join('\n', Lines.TakeLast(40))}");
            }

            Thread.Sleep(2);
        }
    }

    public void Send(Signal signal) => _process.Send(signal);

    /// <summary>Its exit code, once it has ended and all its lines are in.</summary>
    public int WaitForExit()
    {
        WaitUntil(() => HasExited && _reading.IsCompleted, "its end");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _data.Dispose();
    }

    // A test run that was started in the background ignores Ctrl+C, and its children would inherit that.
    private static ProcessStartInfo Command(string path)
    {
        string dotnet = Path.GetFullPath("../../../dotnet", RuntimeEnvironment.GetRuntimeDirectory());
        return new ProcessStartInfo("env", ["--default-signal=INT", dotnet, path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
    }

    // A thread of its own, so that a busy pool does not distort the times.
    private Task Capture(StreamReader output) => Task.Factory.StartNew(
        () =>
        {
            while (output.ReadLine() is { } text)
            {
                lock (_lines)
                {
                    _lines.Add(new OutputLine(text, _clock.Elapsed));
                }
            }
        },
        CancellationToken.None,
        TaskCreationOptions.LongRunning,
        TaskScheduler.Default);

    private List<OutputLine> LinesFrom(int first)
    {
        lock (_lines)
        {
            return _lines[first..];
        }
    }

    private ProgramWindow FindWindow()
    {
        WaitUntil(() => Lines.Any(line => line.Contains(FirstFrame, StringComparison.Ordinal)), "its first frame");
        return new ProgramWindow(this, _screen!.Connection);
    }
}
