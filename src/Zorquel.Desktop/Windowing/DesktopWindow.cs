using System.Numerics;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The device, played by a native window: its size is the screen's, the mouse is the finger, and it paces the frames.</summary>
internal sealed class DesktopWindow : IWindow, IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly WindowSize _size;
    private readonly Painter _painter;
    private readonly Speaker _speaker = new();
    private readonly DesktopNativeLayer _native;
    private bool _isFocused;
    private bool _hasLostFocus;

    public DesktopWindow((int Width, int Height) size, Task<BuiltInContent> content, DesktopNativeLayer native)
    {
        _native = native;

        // Unless it always runs, a minimised window stops the loop, and with it the heartbeats of every connection.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(size.Width, size.Height, "Zorquel");
        Raylib.SetExitKey(KeyboardKey.Null);
        _size = new WindowSize(size);
        _painter = new Painter(content.GetAwaiter().GetResult());
    }

    public void ReadInput()
    {
        if (Raylib.WindowShouldClose())
        {
            Engine.Quit();
        }

        _size.ReportToDisplay();
        var mouse = Raylib.GetMousePosition();
        Input.ReportPointer(new Vector2(mouse.X + 0.5f, Display.Height - mouse.Y - 0.5f), Raylib.IsMouseButtonDown(MouseButton.Left));
        ReadKeys();
        ReadFocus();
    }

    public void Draw()
    {
        _size.FollowDisplay();
        Raylib.BeginDrawing();
        _painter.PaintStage();
        Notch.Draw();
        Raylib.EndDrawing();

        if (FrameTime.FrameCount == 1)
        {
            Log.Info("First frame shown");
            Raylib.SetTargetFPS(FramesPerSecond);
        }

        _speaker.Update();
    }

    public void Dispose()
    {
        _speaker.Dispose();
        _painter.Dispose();
        Raylib.CloseWindow();
    }

    // The focus that the window gets as it opens is not a return.
    private void ReadFocus()
    {
        bool wasFocused = _isFocused;
        _isFocused = Raylib.IsWindowFocused();
        _hasLostFocus |= wasFocused && !_isFocused;
        if (_isFocused && !wasFocused && _hasLostFocus)
        {
            _native.ReportFocusRegained();
        }
    }

    // Only the queue shows a key that went down and came up again within one frame.
    private void ReadKeys()
    {
        while ((KeyboardKey)Raylib.GetKeyPressed() is var key and not KeyboardKey.Null)
        {
            if (key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                _native.ReportKey(Key.Enter);
            }
            else if (key is KeyboardKey.Escape)
            {
                _native.ReportKey(Key.Escape);
            }
        }
    }
}
