using System.Numerics;

namespace Velmar.Host;

/// <summary>How a canvas meets a screen whose aspect is not that of its reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>The reference width fills the screen's width, and the height is whatever that leaves.</summary>
    MatchWidth,

    /// <summary>Takes the largest scale that crops nothing, so spare room on the screen becomes extra canvas units.</summary>
    Expand,
}

/// <summary>Makes the units of the canvas on its object those of a reference resolution, instead of pixels.</summary>
[Requires(typeof(Canvas))]
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode ScreenMatchMode { get; set; }

    /// <summary>Pixels per canvas unit; 1 while the screen or the reference has no area.</summary>
    internal float ScaleFactor
    {
        get
        {
            var ratio = Display.Size / ReferenceResolution;
            float factor = ScreenMatchMode == ScreenMatchMode.Expand ? Math.Min(ratio.X, ratio.Y) : ratio.X;
            return float.IsFinite(factor) && factor > 0 ? factor : 1;
        }
    }
}
