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
    private const string Ping = "_NET_WM_PING";
    private const int IconicState = 3;

    private readonly RunningProgram _program;
    private readonly nint _connection;
    private readonly nint _frame;
    private readonly nint _window;

    internal ProgramWindow(RunningProgram program, nint connection)
    {
        (_program, _connection) = (program, connection);

        // A window manager puts the window inside a frame of its own.
        (_frame, _window) = ChildrenOf(X11.XDefaultRootWindow(_connection))
            .SelectMany(outer => ChildrenOf(outer).Append(outer).Where(IsTheProgram).Select(inner => (outer, inner))).Single();
    }

    public Size Size => BoundsOf(_window).Size;

    /// <summary>Its place on the screen, with its title bar and borders.</summary>
    public Rectangle Frame => BoundsOf(_frame);

    /// <summary>The width of the window manager's frame on each side, as it tells the program.</summary>
    public (int Left, int Right, int Top, int Bottom) FrameExtents =>
        X11.ReadLongs(_connection, _window, "_NET_FRAME_EXTENTS") is [var left, var right, var top, var bottom]
            ? ((int)left, (int)right, (int)top, (int)bottom)
            : throw new InvalidOperationException("The window manager tells no frame.");

    /// <summary>The pictures that the program has given the window manager for its icon, in the order given.</summary>
    public Screenshot[] Icons
    {
        get
        {
            long[] icons = X11.ReadLongs(_connection, _window, "_NET_WM_ICON") ?? [];
            var found = new List<Screenshot>();
            for (int at = 0; at + 2 <= icons.Length; at += 2 + (int)(icons[at] * icons[at + 1]))
            {
                var size = new Size((int)icons[at], (int)icons[at + 1]);
                found.Add(new Screenshot(size, [.. icons.AsSpan(at + 2, size.Width * size.Height).ToArray().Select(pixel => (int)pixel)]));
            }

            return [.. found];
        }
    }

    /// <summary>Whether the window manager shows it only as an icon.</summary>
    public bool IsMinimised => X11.ReadLongs(_connection, _window, "WM_STATE") is [IconicState, ..];

    /// <summary>Asks the window manager to minimise it, and waits until it has and the program has run a frame since.</summary>
    public void Minimise()
    {
        X11.XIconifyWindow(_connection, _window, screen: 0);
        X11.XFlush(_connection);
        _program.WaitUntil(() => IsMinimised, "the minimised window");
        WaitFrames();
    }

    /// <summary>Shows it again after <see cref="Minimise"/>, and waits for a frame.</summary>
    public void Restore()
    {
        X11.XMapRaised(_connection, _window);
        X11.XFlush(_connection);
        _program.WaitUntil(() => !IsMinimised, "the restored window");
        WaitFrames();
    }

    /// <summary>
    /// Waits until the program has looked at its events that many times, which it does after each frame, or has ended.
    /// </summary>
    public void WaitFrames(int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            SendProtocol(Ping);
            _program.WaitUntil(() => TakePingAnswer() || _program.HasExited, "a frame");
        }
    }

    /// <summary>It also goes to the screen's corner, so that it stays in view.</summary>
    public void Resize(int width, int height)
    {
        X11.XMoveResizeWindow(_connection, _window, 0, 0, width, height);
        WaitFrames();
    }

    public void Move(int x, int y)
    {
        X11.XMoveResizeWindow(_connection, _window, x, y, Size.Width, Size.Height);
        _program.WaitUntil(() => Frame.Contains(x, y) && Frame.Right >= x + Size.Width, "the move");
    }

    /// <summary>Asks the window manager for a state such as "_NET_WM_STATE_FULLSCREEN", and does not wait for it.</summary>
    public void AddState(string name)
    {
        const int Add = 1;
        var request = Message("_NET_WM_STATE", Add) with { Data1 = Atom(name) };
        X11.XSendEvent(_connection, X11.XDefaultRootWindow(_connection), propagate: false, X11.SubstructureRedirectMask, request);
        X11.XFlush(_connection);
    }

    /// <summary>The press and the release arrive together, as a touchpad's tap can.</summary>
    public void Click(int x, int y) => SendPointer(x, y, X11.ButtonPress, X11.ButtonRelease);

    public void Press(int x, int y) => SendPointer(x, y, X11.ButtonPress);

    public void Release(int x, int y) => SendPointer(x, y, X11.ButtonRelease);

    /// <summary>Both arrive together, as the middle of a quick double click can.</summary>
    public void ReleaseAndPress(int x, int y) => SendPointer(x, y, X11.ButtonRelease, X11.ButtonPress);

    /// <summary>Gives it the keyboard's focus, or takes that away as another window would, and waits for a frame.</summary>
    public void Focus(bool focused)
    {
        const int RevertToParent = 2;
        X11.XSetInputFocus(_connection, focused ? _window : X11.XDefaultRootWindow(_connection), RevertToParent, time: 0);
        WaitFrames();
    }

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

    private nint[] ChildrenOf(nint window)
    {
        X11.XQueryTree(_connection, window, out _, out _, out nint list, out int count);
        nint[] children = [.. Enumerable.Range(0, count).Select(i => Marshal.ReadIntPtr(list, i * nint.Size))];
        X11.XFree(list);
        return children;
    }

    private bool IsTheProgram(nint window)
    {
        X11.XFetchName(_connection, window, out string? name);
        return name == "Zorquel";
    }

    private Rectangle BoundsOf(nint window)
    {
        X11.XGetGeometry(_connection, window, out _, out int x, out int y, out int width, out int height, out _, out _);
        return new Rectangle(x, y, width, height);
    }

    // What the program asks of a window manager comes the same way.
    private bool TakePingAnswer() => X11.XCheckTypedEvent(_connection, X11.ClientMessage, out var got) && got.Data0 == Atom(Ping);

    private void SendPointer(int x, int y, params int[] types)
    {
        Send(new X11.Event { Type = X11.MotionNotify, X = x, Y = y });
        Send([.. types.Select(type => new X11.Event { Type = type, X = x, Y = y, KeyOrButton = LeftButton })]);
        WaitFrames();
    }

    private void SendProtocol(string name) => Send(Message("WM_PROTOCOLS", Atom(name)));

    private X11.Event Message(string type, nint data) =>
        new() { Type = X11.ClientMessage, Window = _window, MessageType = Atom(type), Format = 32, Data0 = data };

    private nint Atom(string name) => X11.XInternAtom(_connection, name, onlyIfExists: false);

    private void Send(params X11.Event[] events)
    {
        foreach (var sent in events)
        {
            X11.XSendEvent(_connection, _window, propagate: false, mask: 0, sent with { Window = _window });
        }

        X11.XFlush(_connection);
    }
}
