using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorquel.Desktop;

/// <summary>
/// What the window manager publishes about the desktop, read through X11 as freedesktop's window-manager hints: the area that
/// the desktop's bars leave free, and the size of the frame around this program's window. Main thread only.
/// </summary>
internal sealed unsafe partial class WindowManagerHints(nint connection)
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const nint Cardinal = 6;
    private const nint SubstructureNotifyAndRedirect = (1 << 19) | (1 << 20);

    // A window manager answers in a round trip or two; one that never does is not worth a slower start.
    private static readonly TimeSpan FrameDeadline = TimeSpan.FromSeconds(0.5);

    private nint _window;

    /// <summary>The free area of the current desktop, across all monitors; null without a window manager that tells it.</summary>
    public (int X, int Y, int Width, int Height)? WorkArea()
    {
        nint root = XDefaultRootWindow(connection);
        long desktop = ReadCardinals(root, "_NET_CURRENT_DESKTOP") is [var current] ? current : 0;
        return ReadCardinals(root, "_NET_WORKAREA") is { } areas && areas.Length >= (desktop + 1) * 4
            ? ((int)areas[desktop * 4], (int)areas[(desktop * 4) + 1], (int)areas[(desktop * 4) + 2], (int)areas[(desktop * 4) + 3])
            : null;
    }

    /// <summary>
    /// The width of the frame on each side of the window; zero where the window manager draws none or does not tell.
    /// Before the window is first shown, it asks the window manager for them and waits up to half a second.
    /// </summary>
    public (int Left, int Right, int Top, int Bottom) FrameExtents()
    {
        if (FindWindow() is not (not 0 and var window))
        {
            return default;
        }

        long[]? extents = ReadCardinals(window, "_NET_FRAME_EXTENTS");
        if (extents is null && IsSupported("_NET_REQUEST_FRAME_EXTENTS"))
        {
            RequestFrameExtents(window);
            var waited = Stopwatch.StartNew();
            while ((extents = ReadCardinals(window, "_NET_FRAME_EXTENTS")) is null && waited.Elapsed < FrameDeadline)
            {
                Thread.Sleep(2);
            }
        }

        return extents is [var left, var right, var top, var bottom, ..] ? ((int)left, (int)right, (int)top, (int)bottom) : default;
    }

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint connection);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint connection, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(
        nint connection, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nint count, out nint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XQueryTree(
        nint connection, nint window, out nint root, out nint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint connection, nint window, int propagate, nint mask, ClientEvent* sent);

    [LibraryImport(X11)]
    private static partial int XSync(nint connection, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    // X hands 32-bit properties over as one C long each.
    private long[]? ReadCardinals(nint window, string property)
    {
        int status = XGetWindowProperty(
            connection, window, XInternAtom(connection, property, 0), 0, 1024, 0, Cardinal, out _, out int format, out nint count, out _, out nint data);
        try
        {
            return status == 0 && format == 32 && count > 0 ? new ReadOnlySpan<long>((void*)data, (int)count).ToArray() : null;
        }
        finally
        {
            if (data != 0)
            {
                XFree(data);
            }
        }
    }

    private bool IsSupported(string hint)
    {
        nint root = XDefaultRootWindow(connection);
        XGetWindowProperty(
            connection, root, XInternAtom(connection, "_NET_SUPPORTED", 0), 0, 4096, 0, 4, out _, out int format, out nint count, out _, out nint data);
        bool supported = format == 32 && new ReadOnlySpan<nint>((void*)data, (int)count).Contains(XInternAtom(connection, hint, 0));
        if (data != 0)
        {
            XFree(data);
        }

        return supported;
    }

    private void RequestFrameExtents(nint window)
    {
        var request = new ClientEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(connection, "_NET_REQUEST_FRAME_EXTENTS", 0),
            Format = 32,
        };
        XSendEvent(connection, XDefaultRootWindow(connection), 0, SubstructureNotifyAndRedirect, &request);
        XSync(connection, 0);
    }

    // The window library does not say which X window is ours, but it marks it with the process's id. A window manager
    // puts it inside a frame of its own once it shows.
    private nint FindWindow()
    {
        if (_window == 0)
        {
            nint root = XDefaultRootWindow(connection);
            _window = Children(root).SelectMany(top => Children(top).Prepend(top)).FirstOrDefault(IsOurs);
        }

        return _window;
    }

    private bool IsOurs(nint window) => ReadCardinals(window, "_NET_WM_PID") is [var id] && id == Environment.ProcessId;

    private nint[] Children(nint window)
    {
        if (XQueryTree(connection, window, out _, out _, out nint list, out uint count) == 0)
        {
            return [];
        }

        nint[] children = new ReadOnlySpan<nint>((void*)list, (int)count).ToArray();
        if (list != 0)
        {
            XFree(list);
        }

        return children;
    }

    // The client message of an X event, which is 24 longs in all.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nint Window;
        [FieldOffset(40)] public nint MessageType;
        [FieldOffset(48)] public int Format;
    }
}
