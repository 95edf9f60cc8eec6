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

    /// <summary>The part of the screen that the window manager leaves to windows, as it publishes it.</summary>
    public Rectangle WorkArea => X11.ReadLongs(Connection, X11.XDefaultRootWindow(Connection), "_NET_WORKAREA") is [var x, var y, var width, var height, ..]
        ? new Rectangle((int)x, (int)y, (int)width, (int)height)
        : throw new InvalidOperationException("No window manager publishes a work area.");

    /// <summary>Puts a desktop's bar along the bottom, and waits until the window manager has taken it from the work area.</summary>
    public void AddBottomBar(int height)
    {
        const int Replace = 0;
        nint root = X11.XDefaultRootWindow(Connection);
        X11.XGetGeometry(Connection, root, out _, out _, out _, out int width, out int screenHeight, out _, out _);
        nint bar = X11.XCreateSimpleWindow(Connection, root, 0, screenHeight - height, width, height, 0, 0, 0x303030);
        nint[] dock = [X11.XInternAtom(Connection, "_NET_WM_WINDOW_TYPE_DOCK", onlyIfExists: false)];
        nint[] strut = [0, 0, 0, height, 0, 0, 0, 0, 0, 0, 0, width - 1];
        X11.XChangeProperty(Connection, bar, X11.XInternAtom(Connection, "_NET_WM_WINDOW_TYPE", false), X11.AtomType, 32, Replace, dock, 1);
        X11.XChangeProperty(Connection, bar, X11.XInternAtom(Connection, "_NET_WM_STRUT_PARTIAL", false), X11.CardinalType, 32, Replace, strut, strut.Length);
        X11.XMapRaised(Connection, bar);
        X11.XFlush(Connection);

        var waited = Stopwatch.StartNew();
        while (WorkArea.Bottom != screenHeight - height)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("The window manager never took the bar from the work area.");
            }

            Thread.Sleep(2);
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
