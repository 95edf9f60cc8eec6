using System.Numerics;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The mouse with its left button, including the click that comes and goes between two frames.</summary>
/// <remarks>
/// Raylib keeps no queue of clicks, only the button's latest state. But it keeps that twice, for the mouse and for touch:
/// a real press or release writes both, and it answers "down" if either is down and "up" if either is up. So we set the
/// touch state against the mouse's, and where the two agree afterwards, the button has moved. A release alone would look
/// like a whole click, and one comes when the window loses the focus while the button is down: its library lets go of the
/// button then, and the real release follows.
/// </remarks>
internal sealed class Finger
{
    // Raylib's numbers for the automation events that set the touch state.
    private const uint TouchUp = 14;
    private const uint TouchDown = 15;

    private bool _isDown;
    private bool _isFocused;
    private bool _isReleaseOwed;

    /// <summary>Call it before Raylib polls its events, which it does at the end of drawing.</summary>
    public void Watch() => Raylib.PlayAutomationEvent(new AutomationEvent { Type = _isDown ? TouchUp : TouchDown });

    public void ReportToInput()
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X + 0.5f, Display.Height - mouse.Y - 0.5f);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool up = Raylib.IsMouseButtonUp(MouseButton.Left);
        bool wasFocused = _isFocused;
        _isFocused = Raylib.IsWindowFocused();
        if (down != up)
        {
            // Wherever it has ended up, it was in the other state just before, unless that was the owed release.
            if (down || _isDown || !_isReleaseOwed)
            {
                Input.ReportPointer(position, !down);
            }

            _isReleaseOwed = _isDown && !down && wasFocused && !_isFocused;
            _isDown = down;
        }

        Input.ReportPointer(position, _isDown);
    }
}
