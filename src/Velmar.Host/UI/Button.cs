namespace Velmar.Host;

/// <summary>Clicks when the pointer goes down and comes up again over a graphic on or below its object.</summary>
[Requires(typeof(RectangleTransform))]
public class Button : Component
{
    /// <summary>A handler's failure is logged, and the others still run.</summary>
    public event Action? Clicked;

    /// <summary>Tints everything on and below the object while it is pressed. White for a button that must not show it.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>True while the pointer that went down on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raises <see cref="Clicked"/> as a tap does: not when the button is disabled or hidden.</summary>
    public void Click()
    {
        if (!IsRunning)
        {
            return;
        }

        Guarded.Raise(Clicked);
    }
}
