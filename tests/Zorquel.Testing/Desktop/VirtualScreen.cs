using System.Diagnostics;

namespace Zorquel.Testing;

/// <summary>An X server of its own, in memory and on a free display number, for one program at a time.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    /// <param name="side">Its width and height, so that a window fits either way round.</param>
    public VirtualScreen(int side = 2400)
    {
        string[] arguments = ["-displayfd", "1", "-screen", "0", $"{side}x{side}x24", "-nolisten", "tcp", "-noreset"];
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

    public void Dispose()
    {
        X11.XCloseDisplay(Connection);

        // Unlike a kill, this lets it remove its socket.
        _server.Send(Signal.Terminate);
        _server.WaitForExit();
        _server.Dispose();
    }
}
