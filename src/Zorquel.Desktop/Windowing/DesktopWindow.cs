using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// The device, played by a native window: its size is the screen's, the mouse is the finger, and it paces the frames.
/// </summary>
internal sealed class DesktopWindow((int Width, int Height) size, DesktopNativeLayer native, WindowManagerHints? hints)
    : IWindow, IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly WindowSize _size = new(size, hints);
    private readonly Finger _finger = new();
    private readonly Speaker _speaker = new();
    private readonly Task<Raylib_cs.Image[]?> _icons = WindowIcon.Prepare();
    private Painter? _prepared;
    private Painter? _painter;
    private bool _isFocused;
    private bool _hasLostFocus;
    private double _frameEnd;

    /// <summary>Leaves the engine alone, which may be running on another thread.</summary>
    public void Open()
    {
        // Unless it always runs, a minimised window stops the loop, and with it the heartbeats of every connection.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(size.Width, size.Height, "Zorquel");
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(_icons);

        // A window manager that gets to see an oversized window crops or maximises it.
        _size.FitMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// Makes what drawing takes on the graphics card, in the open window. It needs no scene, and leaves the engine alone.
    /// </summary>
    public void Prepare(BuiltInContent content) => _prepared = new Painter(content);

    /// <summary>Draws the scene as it stands. Frames before this call had no input and were not drawn.</summary>
    /// <exception cref="InvalidOperationException">Nothing was prepared.</exception>
    public void Show()
    {
        _painter = _prepared ?? throw new InvalidOperationException("The window draws once it is prepared.");
        Draw();
        Log.Info("First frame shown");
        Raylib.SetTargetFPS(FramesPerSecond);
    }

    public void ReadInput()
    {
        if (_painter is null)
        {
            return;
        }

        if (Raylib.WindowShouldClose())
        {
            Engine.Quit();
        }

        _size.ReportToDisplay();
        _finger.ReportToInput();
        ReadKeys();
        ReadFocus();
    }

    /// <summary>A minimised window is not drawn: it still takes its events, plays its sound and keeps the frames' pace.</summary>
    public void Draw()
    {
        if (_painter is null)
        {
            return;
        }

        if (Raylib.IsWindowMinimized())
        {
            Idle();
        }
        else
        {
            _size.FollowDisplay();
            Raylib.BeginDrawing();
            _painter.PaintStage();
            Notch.Draw();
            _finger.Watch();
            Raylib.EndDrawing();
        }

        _frameEnd = Raylib.GetTime();
        _speaker.Update();
    }

    public void Dispose()
    {
        _speaker.Dispose();
        _prepared?.Dispose();
        Raylib.CloseWindow();
    }

    // What drawing would have done but the picture: the events, and the wait that paces the frames.
    private void Idle()
    {
        _finger.Watch();
        Raylib.PollInputEvents();
        double rest = _frameEnd + (1.0 / FramesPerSecond) - Raylib.GetTime();
        if (rest > 0)
        {
            Raylib.WaitTime(rest);
        }
    }

    // The focus that the window gets as it opens is not a return.
    private void ReadFocus()
    {
        bool wasFocused = _isFocused;
        _isFocused = Raylib.IsWindowFocused();
        _hasLostFocus |= wasFocused && !_isFocused;
        if (_isFocused && !wasFocused && _hasLostFocus)
        {
            native.ReportFocusRegained();
        }
    }

    // Only the queue shows a key that went down and came up again within one frame.
    private void ReadKeys()
    {
        while ((KeyboardKey)Raylib.GetKeyPressed() is var key and not KeyboardKey.Null)
        {
            if (key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                native.ReportKey(Key.Enter);
            }
            else if (key is KeyboardKey.Escape)
            {
                native.ReportKey(Key.Escape);
            }
        }
    }
}
