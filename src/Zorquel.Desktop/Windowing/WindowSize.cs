using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Keeps the window and the engine's display at one size, whichever of the two changes.</summary>
internal sealed class WindowSize((int Width, int Height) start)
{
    // A window manager takes its time over a request, and may refuse it.
    private const int FramesToObey = 30;

    private (int Width, int Height) _window = start;
    private (int Width, int Height) _display = start;
    private long _obeyByFrame;

    public void ReportToDisplay()
    {
        (int Width, int Height) window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // Some systems give a minimised window no area, which is not a screen size to lay out for.
        if (window is (0, _) or (_, 0))
        {
            return;
        }

        if (window != _display && (window != _window || FrameTime.FrameCount >= _obeyByFrame))
        {
            _display = window;
            Display.Resize(window.Width, window.Height);
        }

        _window = window;
    }

    public void FollowDisplay()
    {
        if ((Display.Width, Display.Height) != _display)
        {
            _display = (Display.Width, Display.Height);
            _obeyByFrame = FrameTime.FrameCount + FramesToObey;
            Raylib.SetWindowSize(Display.Width, Display.Height);
        }
    }
}
