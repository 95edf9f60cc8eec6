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

    /// <summary>Raised once for each press. A handler's failure is logged, and the others still run.</summary>
    public static event Action<Key>? KeyPressed;

    /// <summary>In pixels from the screen's bottom left corner.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool IsPointerDown { get; private set; }

    /// <summary>Takes the pointer's state, and presses, releases or clicks the button under it.</summary>
    public static void ReportPointer(Vector2 position, bool down)
    {
        bool wasDown = IsPointerDown;
        bool moved = position != PointerPosition;
        (PointerPosition, IsPointerDown) = (position, down);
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

    public static void ReportKey(Key key)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(KeyPressed))
        {
            Guarded.Run(handler, key);
        }
    }
}
