using System.Drawing;
using System.Runtime.InteropServices;

namespace Zorquel.Testing;

/// <summary>
/// The window titled "Zorquel", in pixels from its top left corner. Every action returns once the program has run a frame
/// with it, however slow the machine is: nothing here counts on a length of time.
/// </summary>
public sealed class ProgramWindow
{
    private const int LeftButton = 1;

    private readonly RunningProgram _program;
    private readonly nint _connection;
    private readonly nint _window;

    internal ProgramWindow(RunningProgram program, nint connection)
    {
        (_program, _connection) = (program, connection);
        _window = FindByTitle("Zorquel");

        // It opens in the middle, from where it would leave the screen when it turns.
        MoveToCorner(Size);
    }

    public Size Size
    {
        get
        {
            X11.XGetGeometry(_connection, _window, out _, out _, out _, out int width, out int height, out _, out _);
            return new Size(width, height);
        }
    }

    /// <summary>
    /// Waits until the program has looked at its events that many times, which it does after each frame, or has ended.
    /// </summary>
    public void WaitFrames(int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            SendProtocol("_NET_WM_PING");
            _program.WaitUntil(() => X11.XCheckTypedEvent(_connection, X11.ClientMessage, out _) || _program.HasExited, "a frame");
        }
    }

    public void Resize(int width, int height)
    {
        MoveToCorner(new Size(width, height));
        WaitFrames();
    }

    public void Click(int x, int y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Press(int x, int y) => SendPointer(X11.ButtonPress, x, y);

    public void Release(int x, int y) => SendPointer(X11.ButtonRelease, x, y);

    /// <param name="name">As X names it: "Return", "Escape".</param>
    public void PressKey(string name)
    {
        int code = X11.XKeysymToKeycode(_connection, X11.XStringToKeysym(name));
        Send(new X11.Event { Type = X11.KeyPress, KeyOrButton = code });
        Send(new X11.Event { Type = X11.KeyRelease, KeyOrButton = code });
        WaitFrames();
    }

    /// <summary>As the close button of its title bar does.</summary>
    public void Close() => SendProtocol("WM_DELETE_WINDOW");

    public Screenshot Screenshot()
    {
        WaitFrames();
        var size = Size;
        nint image = X11.XGetImage(_connection, _window, 0, 0, size.Width, size.Height, planes: -1, X11.ZPixmap);
        if (image == 0)
        {
            throw new InvalidOperationException("The window is closed, or is larger than the virtual screen.");
        }

        int[] pixels = new int[size.Width * size.Height];
        Marshal.Copy(Marshal.PtrToStructure<X11.ImageHeader>(image).Data, pixels, 0, pixels.Length);
        X11.XDestroyImage(image);
        return new Screenshot(size, pixels);
    }

    private nint FindByTitle(string title)
    {
        X11.XQueryTree(_connection, X11.XDefaultRootWindow(_connection), out _, out _, out nint list, out int count);
        nint[] windows = new nint[count];
        Marshal.Copy(list, windows, 0, count);
        X11.XFree(list);
        return windows.Single(window =>
        {
            X11.XFetchName(_connection, window, out string? name);
            return name == title;
        });
    }

    private void MoveToCorner(Size size) => X11.XMoveResizeWindow(_connection, _window, 0, 0, size.Width, size.Height);

    private void SendPointer(int type, int x, int y)
    {
        Send(new X11.Event { Type = X11.MotionNotify, X = x, Y = y });
        Send(new X11.Event { Type = type, X = x, Y = y, KeyOrButton = LeftButton });
        WaitFrames();
    }

    private void SendProtocol(string name) => Send(new X11.Event
    {
        Type = X11.ClientMessage,
        MessageType = X11.XInternAtom(_connection, "WM_PROTOCOLS", onlyIfExists: false),
        Format = 32,
        Protocol = X11.XInternAtom(_connection, name, onlyIfExists: false),
    });

    private void Send(X11.Event sent)
    {
        X11.XSendEvent(_connection, _window, propagate: false, mask: 0, sent with { Window = _window });
        X11.XFlush(_connection);
    }
}
