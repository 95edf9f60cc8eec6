using System.Numerics;
using Raylib_cs;

namespace Zorquel.Desktop;

/// <summary>The part of a monitor in which a window's inside can lie with all of its frame in view.</summary>
internal readonly record struct MonitorRoom(int X, int Y, int Width, int Height)
{
    // Raylib tells neither the size of the frame nor what the desktop's bars take. This holds a title bar and one of those.
    private const int Margin = 64;

    public static MonitorRoom AroundWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);

        // Frames grow on a dense monitor, except where sizes are counted in points.
        int margin = OperatingSystem.IsMacOS() ? Margin : (int)(Margin * Raylib.GetWindowScaleDPI().Y);
        return new MonitorRoom(
            (int)corner.X + margin,
            (int)corner.Y + margin,
            Math.Max(Raylib.GetMonitorWidth(monitor) - (2 * margin), 1),
            Math.Max(Raylib.GetMonitorHeight(monitor) - (2 * margin), 1));
    }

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
