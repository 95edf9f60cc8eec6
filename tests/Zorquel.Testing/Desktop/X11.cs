/*
 * Declares native libX11 entry points and the structures they exchange. A caller such as
 * VirtualScreen gets a connection handle from XOpenDisplay, passes it to the calls that talk to
 * the server and ends with XCloseDisplay. The static constructor prepares the library before the
 * first of those calls, so callers need no setup step. ReadLongs wraps the property query and owns
 * the native buffer behind it, whereas a caller that uses the raw imports has to release what they
 * allocate.
 */
using System.Runtime.InteropServices;

namespace Zorquel.Testing;

/// <summary>The few calls of the X client library that it takes to drive a window. The layouts are those of 64-bit systems.</summary>
internal static class X11
{
    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int ButtonPress = 4;
    public const int ButtonRelease = 5;
    public const int MotionNotify = 6;
    public const int ClientMessage = 33;
    public const int ZPixmap = 2;
    public const nint AnyType = 0;
    public const nint AtomType = 4;
    public const nint CardinalType = 6;
    /// <summary>
    /// Event masks are C longs in the library's signatures, hence nint rather than int.
    /// </summary>
    public const nint SubstructureNotifyMask = 1 << 19;
    public const nint SubstructureRedirectMask = 1 << 20;

    private const string Library = "libX11.so.6";

    // The library's own handler ends the process, for a thing as ordinary as a window that has just closed.
    private static readonly ErrorHandler IgnoreError = (_, _) => 0;

    /// <summary>
    /// Being explicit, it runs before the first call of any static method here, which matters
    /// because XInitThreads has to precede other Xlib calls. The handler applies to the whole
    /// process, not to one connection. Xlib keeps just a function pointer, so the static field must
    /// hold the delegate or the collector could free it.
    /// </summary>
    static X11()
    {
        XInitThreads();
        XSetErrorHandler(IgnoreError);
    }

    private delegate int ErrorHandler(nint connection, nint error);

    [DllImport(Library)]
    public static extern nint XOpenDisplay(string name);

    [DllImport(Library)]
    public static extern void XCloseDisplay(nint connection);

    [DllImport(Library)]
    public static extern nint XDefaultRootWindow(nint connection);

    /// <summary>
    /// The children arrive in an array that Xlib allocates, to be released with XFree.
    /// </summary>
    [DllImport(Library)]
    public static extern void XQueryTree(
        nint connection, nint window, out nint root, out nint parent, out nint children, out int count);

    /// <summary>
    /// The marshaller copies the name and frees the native text itself; a window without a name
    /// gives null.
    /// </summary>
    [DllImport(Library)]
    public static extern void XFetchName(nint connection, nint window, out string? name);

    [DllImport(Library)]
    public static extern void XGetGeometry(
        nint connection, nint window, out nint root,
        out int x, out int y, out int width, out int height, out int border, out int depth);

    [DllImport(Library)]
    public static extern void XMoveResizeWindow(nint connection, nint window, int x, int y, int width, int height);

    [DllImport(Library)]
    public static extern nint XInternAtom(nint connection, string name, bool onlyIfExists);

    [DllImport(Library)]
    public static extern nint XStringToKeysym(string name);

    [DllImport(Library)]
    public static extern byte XKeysymToKeycode(nint connection, nint keysym);

    [DllImport(Library)]
    public static extern void XSetInputFocus(nint connection, nint window, int revertTo, nint time);

    /// <summary>
    /// Replaces this client's earlier mask for the window instead of adding to it.
    /// </summary>
    [DllImport(Library)]
    public static extern void XSelectInput(nint connection, nint window, nint mask);

    [DllImport(Library)]
    public static extern void XSendEvent(nint connection, nint window, bool propagate, nint mask, in Event sent);

    /// <summary>
    /// Does not wait: it removes the first queued event of that type, or returns false when there
    /// is none.
    /// </summary>
    [DllImport(Library)]
    public static extern bool XCheckTypedEvent(nint connection, int type, out Event received);

    /// <summary>
    /// Requests without a reply collect in a client-side buffer, and this pushes them out.
    /// </summary>
    [DllImport(Library)]
    public static extern void XFlush(nint connection);

    [DllImport(Library)]
    public static extern nint XGetImage(nint connection, nint window, int x, int y, int width, int height, nint planes, int format);

    /// <summary>
    /// Frees the pixel data together with the header, so copy the pixels first.
    /// </summary>
    [DllImport(Library)]
    public static extern void XDestroyImage(nint image);

    [DllImport(Library)]
    public static extern void XFree(nint data);

    [DllImport(Library)]
    public static extern int XGetWindowProperty(
        nint connection, nint window, nint property, nint offset, nint length, bool delete, nint type,
        out nint actualType, out int actualFormat, out nint count, out nint bytesAfter, out nint data);

    /// <summary>
    /// With format 32 Xlib reads one C long per item, hence nint[]; count is in items, not bytes.
    /// </summary>
    [DllImport(Library)]
    public static extern void XChangeProperty(
        nint connection, nint window, nint property, nint type, int format, int mode, nint[] data, int count);

    [DllImport(Library)]
    public static extern bool XIconifyWindow(nint connection, nint window, int screen);

    [DllImport(Library)]
    public static extern void XMapRaised(nint connection, nint window);

    [DllImport(Library)]
    public static extern nint XCreateSimpleWindow(
        nint connection, nint parent, int x, int y, int width, int height, int border, nint borderColour, nint background);

    [DllImport(Library)]
    public static extern void XDestroyWindow(nint connection, nint window);

    /// <summary>A property of 32-bit items, which X hands over as one C long each; null when the window has none.</summary>
    public static long[]? ReadLongs(nint connection, nint window, string property)
    {
        // The length is in 32-bit units, so 1 << 20 allows up to 4 MiB.
        XGetWindowProperty(
            connection, window, XInternAtom(connection, property, onlyIfExists: false), 0, 1 << 20, delete: false, AnyType,
            out _, out int format, out nint count, out _, out nint data);
        // A property of 8-bit or 16-bit items also gives null, since its buffer is not laid out as
        // longs.
        long[]? items = format == 32 && count > 0 ? new long[count] : null;
        if (items is not null)
        {
            Marshal.Copy(data, items, 0, items.Length);
        }

        if (data != 0)
        {
            // Runs even when the result is null, because Xlib can return a buffer for an empty
            // property or one of another format.
            XFree(data);
        }

        return items;
    }

    [DllImport(Library)]
    private static extern void XInitThreads();

    [DllImport(Library)]
    private static extern void XSetErrorHandler(ErrorHandler handler);

    /// <summary>A union: a client message has the first four fields after the window, an input event the last three.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct Event
    {
        /// <summary>
        /// The explicit size of 192 bytes is that of Xlib's whole XEvent, 24 longs, which the
        /// library may fill when it receives an event.
        /// </summary>
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nint Window;
        [FieldOffset(40)] public nint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
        /// <summary>
        /// X and Y occupy bytes 64 to 71, the same as Data1, so setting one form overwrites the
        /// other.
        /// </summary>
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(84)] public int KeyOrButton;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct ImageHeader
    {
        /// <summary>
        /// Only the pixel pointer is mapped; it follows four 4-byte integers, which puts it at
        /// offset 16.
        /// </summary>
        [FieldOffset(16)] public nint Data;
    }
}
