using System.Diagnostics;
using System.Drawing;

namespace Zorquel.Testing;

/// <summary>An X server of its own, in memory and on a free display number, for one program at a time.</summary>
public sealed class VirtualScreen : IDisposable
{
    // The program keeps this much of a monitor free for its frame.
    private const int Margins = 128;

    private readonly Process _server;
    private Process? _windowManager;

    /// <summary>A screen without a window manager.</summary>
    /// <param name="side">The longer side of a window that fits either way round.</param>
    public VirtualScreen(int side = 2400)
        : this(new Size(side + Margins, side + Margins))
    {
    }

    private VirtualScreen(Size size)
    {
        string[] arguments = ["-displayfd", "1", "-screen", "0", $"{size.Width}x{size.Height}x24", "-nolisten", "tcp", "-noreset"];
        var start = new ProcessStartInfo("Xvfb", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        _server = Process.Start(start)!;
        var complaints = _server.StandardError.ReadToEndAsync();

        // The server prints the number that it has found once it is ready for clients.
        Name = _server.StandardOutput.ReadLine() is { } number
            ? $":{number}"
            : throw new InvalidOperationException($"Xvfb did not start: {complaints.Result}");
        Connection = X11.XOpenDisplay(Name);
        if (Connection == 0)
        {
            _server.Kill();
            throw new InvalidOperationException($"Xvfb does not answer on {Name}.");
        }

        X11.XSelectInput(Connection, X11.XDefaultRootWindow(Connection), X11.SubstructureNotifyMask);
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    internal nint Connection { get; }

    /// <summary>A monitor of that size, on which Openbox frames, places and constrains the windows.</summary>
    public static VirtualScreen WithWindowManager(Size size)
    {
        var screen = new VirtualScreen(size);
        using var home = new TempFolder();
        screen._windowManager = Process.Start(new ProcessStartInfo("openbox", ["--sm-disable", "--startup", "echo ready"])
        {
            Environment = { ["DISPLAY"] = screen.Name, ["XDG_CONFIG_HOME"] = home.Path, ["XDG_CACHE_HOME"] = home.Path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        while (screen._windowManager.StandardOutput.ReadLine() is { } line)
        {
            if (line == "ready")
            {
                return screen;
            }
        }

        using (screen)
        {
            throw new InvalidOperationException($"Openbox did not start: {screen._windowManager.StandardError.ReadToEnd()}");
        }
    }

    public void Dispose()
    {
        _windowManager?.Kill();
        _windowManager?.Dispose();
        X11.XCloseDisplay(Connection);

        // Unlike a kill, this lets it remove its socket.
        _server.Send(Signal.Terminate);
        _server.WaitForExit();
        _server.Dispose();
    }
}
