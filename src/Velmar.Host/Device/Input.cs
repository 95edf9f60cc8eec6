using System.Numerics;

namespace Velmar.Host;

public enum Key
{
    Enter,
    Escape,
}

/// <summary>One finger and a few keys, as the window reports them.</summary>
public static class Input
{
    private static Button? _held;
    private static Vector2 _position;
    private static bool _down;

    /// <summary>Raised once for each press. A handler's failure is logged, and the others still run.</summary>
    public static event Action<Key>? KeyPressed;

    /// <summary>Takes the pointer's state, and presses, releases or clicks the button under it.</summary>
    /// <param name="position">In pixels from the screen's bottom left corner.</param>
    public static void ReportPointer(Vector2 position, bool down)
    {
        bool wasDown = _down;
        bool moved = position != _position;
        (_position, _down) = (position, down);
        if (down == wasDown && !(down && moved))
        {
            return;
        }

        var under = Stage.HitTest(position)?.SceneObject.GetComponentInParents<Button>();
        if (!wasDown)
        {
            _held = under;
        }

        if (_held is not { } held)
        {
            return;
        }

        held.IsPressed = down && under == held && held.Enabled;
        if (!down && under == held)
        {
            held.Click();
        }
    }

    public static void ReportKey(Key key) => CallList<Key>.Raise(KeyPressed, key);
}
