using System.Numerics;
using Raylib_cs;

namespace Zorquel.Desktop;

/// <summary>The part of a monitor in which a window's inside can lie with all of its frame in view.</summary>
internal readonly record struct MonitorRoom(int X, int Y, int Width, int Height)
{
    // Where the window manager does not tell, this holds a title bar and a desktop's bar.
    private const int Margin = 64;

    /// <summary>The monitor's part of the work area, less the window's frame; a margin on every side where neither is known.</summary>
    public static MonitorRoom AroundWindow(WindowManagerHints? hints)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var whole = new MonitorRoom((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (hints?.WorkArea() is { } area && whole.Overlap(area) is { } free)
        {
            var frame = hints.FrameExtents();
            return free.Inset(frame.Left, frame.Top, frame.Right, frame.Bottom);
        }

        // Frames grow on a dense monitor, except where sizes are counted in points.
        int margin = OperatingSystem.IsMacOS() ? Margin : (int)(Margin * Raylib.GetWindowScaleDPI().Y);
        return whole.Inset(margin, margin, margin, margin);
    }

    private MonitorRoom? Overlap((int X, int Y, int Width, int Height) area)
    {
        int left = Math.Max(X, area.X), top = Math.Max(Y, area.Y);
        int right = Math.Min(X + Width, area.X + area.Width), bottom = Math.Min(Y + Height, area.Y + area.Height);
        return right > left && bottom > top ? new MonitorRoom(left, top, right - left, bottom - top) : null;
    }

    private MonitorRoom Inset(int left, int top, int right, int bottom) =>
        new(X + left, Y + top, Math.Max(Width - left - right, 1), Math.Max(Height - top - bottom, 1));

    /// <summary>The size itself if it fits, or else the largest of its proportions that does.</summary>
    public (int Width, int Height) Fit((int Width, int Height) size)
    {
        if (size.Width <= Width && size.Height <= Height)
        {
            return size;
        }

        // Widths round up and heights down, so that a screen that is barely landscape stays so.
        return size.Width * Height > size.Height * Width
            ? (Width, Math.Max(size.Height * Width / size.Width, 1))
            : (((size.Width * Height) + size.Height - 1) / size.Height, Height);
    }

    /// <summary>Where the top left corner of a window that fits goes, to be in the middle.</summary>
    public (int X, int Y) Centre((int Width, int Height) size) => (X + ((Width - size.Width) / 2), Y + ((Height - size.Height) / 2));

    /// <summary>The nearest place for that corner at which the window is inside.</summary>
    public (int X, int Y) Nearest(Vector2 corner, (int Width, int Height) size) =>
        (Math.Clamp((int)corner.X, X, X + Width - size.Width), Math.Clamp((int)corner.Y, Y, Y + Height - size.Height));
}
