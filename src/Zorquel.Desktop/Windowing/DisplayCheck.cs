using System.Runtime.InteropServices;

namespace Zorquel.Desktop;

/// <summary>
/// Finds out whether a window can be opened, because Raylib crashes the process where it cannot. The connection that this
/// takes is kept until disposal: an X server that loses its last client resets, and turns the next one away meanwhile.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string OpenGl = "libGL.so.1";

    private nint _connection;

    public DisplayCheck() => Problem = OperatingSystem.IsLinux() ? CheckX11() : null;

    /// <summary>What is wrong, for the person who started the program; null when nothing is.</summary>
    public string? Problem { get; }

    /// <summary>What the window manager tells through the kept connection; null where there is no X11.</summary>
    public WindowManagerHints? Hints => _connection != 0 && Problem is null ? new WindowManagerHints(_connection) : null;

    public void Dispose()
    {
        if (_connection != 0)
        {
            XCloseDisplay(_connection);
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial void XCloseDisplay(nint connection);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint connection, string name, out int opcode, out int firstEvent, out int firstError);

    private string? CheckX11()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set. Start it from a desktop, or under a virtual screen with xvfb-run.";
        }

        foreach (string library in (ReadOnlySpan<string>)[X11, OpenGl])
        {
            if (!NativeLibrary.TryLoad(library, out _))
            {
                return $"the system library {library} is not installed.";
            }
        }

        _connection = XOpenDisplay(0);
        if (_connection == 0)
        {
            return $"the display \"{name}\" that DISPLAY names does not answer.";
        }

        return XQueryExtension(_connection, "GLX", out _, out _, out _) == 0 ? $"the display \"{name}\" has no OpenGL." : null;
    }
}
