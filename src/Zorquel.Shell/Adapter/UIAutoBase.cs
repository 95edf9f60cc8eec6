using Velmar.Host;

/// <summary>
/// A base for components that lay themselves out whenever their rectangle, their rotation or the layout changes.
/// </summary>
[Requires(typeof(RectangleTransform))]
public abstract class UIAutoBase : Component
{
    /// <summary>The re-layout count at the last save.</summary>
    protected uint m_refreshTimes;

    // The rectangle's minimum x and y, and the world rotation about z, at the last save.
    private float w, h, r;

    /// <summary>What the component does, in one line.</summary>
    public abstract string AdapterDesc { get; }

    /// <summary>For authoring tools to call when the component's settings have changed.</summary>
    public void OnValidate() => CheckAndResize();

    /// <summary>A further reason to resize, asked for in each frame that has no other.</summary>
    protected virtual bool CustomNeedResize() => false;

    /// <summary>Remembers what <see cref="CustomNeedResize"/> compares with. Runs ahead of <see cref="Resize"/>.</summary>
    protected virtual void CustomSaveState()
    {
    }

    protected virtual void Resize()
    {
    }

    protected void CheckAndResize()
    {
        if (Enabled)
        {
            Resize();
        }
    }

    protected override void OnFrame()
    {
        if (UI_AutoAspect.Active is not { } auto)
        {
            return;
        }

        var rect = ((RectangleTransform)Transform).Rect;
        var current = (rect.X, rect.Y, Transform.WorldEulerAngles.Z, auto.m_refreshTimes);
        if (current != (w, h, r, m_refreshTimes) || CustomNeedResize())
        {
            (w, h, r, m_refreshTimes) = current;
            CustomSaveState();
            CheckAndResize();
        }
    }
}
