using Raylib_cs;
using Velmar.Host;
using Size = (int Width, int Height);

namespace Zorquel.Desktop;

/// <summary>
/// Keeps the window and the engine's display at one size, whichever of the two changes. The window has the last word.
/// </summary>
internal sealed class WindowSize(Size start, WindowManagerHints? hints)
{
    // A window manager takes its time over a request, and may refuse it.
    private const int FramesToObey = 30;

    private Size _display = start;
    private (Size Wanted, Size Fitted)? _request;
    private int _framesLeft;

    /// <summary>Leaves the engine alone: the display learns of a smaller window as of any other change.</summary>
    public void FitMonitor()
    {
        if (MonitorRoom.AroundWindow(hints).Fit(_display) != _display)
        {
            Request(_display);
        }
    }

    public void ReportToDisplay()
    {
        var window = Measure();

        // Some systems give a minimised window no area, which is not a screen size to lay out for.
        if (window is (0, _) or (_, 0))
        {
            return;
        }

        if (_request is { } request)
        {
            if (window == request.Fitted)
            {
                ShrinkNotch(request.Wanted, request.Fitted);
            }
            else if (--_framesLeft > 0)
            {
                return;
            }

            _request = null;
        }

        if (window != _display)
        {
            _display = window;
            Display.Resize(window.Width, window.Height);
        }
    }

    public void FollowDisplay()
    {
        if ((Display.Width, Display.Height) == _display)
        {
            return;
        }

        // A maximised window stays as it is, and the display goes back to its size in the next frame.
        _display = (Display.Width, Display.Height);
        if (!Raylib.IsWindowMaximized())
        {
            Request(_display);
        }
    }

    // Raylib's screen size is the one last asked for, granted or not. Its render size is real, but on macOS not in points.
    private static Size Measure()
    {
        float density = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1;
        return ((int)(Raylib.GetRenderWidth() / density), (int)(Raylib.GetRenderHeight() / density));
    }

    private static void ShrinkNotch(Size from, Size to)
    {
        if (to != from)
        {
            Display.Notch = Display.Notch * Math.Max(to.Width, to.Height) / Math.Max(from.Width, from.Height);
            Log.Info($"A window of {from.Width}x{from.Height} does not fit the monitor, so it has shrunk to {to.Width}x{to.Height}");
        }
    }

    private void Request(Size wanted)
    {
        var room = MonitorRoom.AroundWindow(hints);
        var fitted = room.Fit(wanted);
        var (x, y) = fitted == wanted ? room.Nearest(Raylib.GetWindowPosition(), fitted) : room.Centre(fitted);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(x, y);
        (_request, _framesLeft) = ((wanted, fitted), FramesToObey);
    }
}
