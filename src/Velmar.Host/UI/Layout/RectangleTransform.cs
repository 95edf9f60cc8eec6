using System.Numerics;

namespace Velmar.Host;

/// <summary>
/// A transform with a rectangle that is anchored in its parent's. Nothing is cached, so every value is right as soon
/// as the screen or anything above has changed. The rectangle of an outermost canvas is the screen's.
/// </summary>
public sealed class RectangleTransform : Transform
{
    private static readonly Vector2 Centre = new(0.5f);

    private float _depth;

    /// <summary>Where the bottom left corner is tied to the parent's rectangle, from 0 to 1 on each axis.</summary>
    public Vector2 AnchorMin { get; set; } = Centre;

    /// <summary>Where the top right corner is tied to the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = Centre;

    /// <summary>The point of the rectangle, from 0 to 1 on each axis, that is the origin of this object's space.</summary>
    public Vector2 Pivot { get; set; } = Centre;

    /// <summary>The pivot's offset from the corresponding point between the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>How much larger the rectangle is than the space between its anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100);

    /// <summary>The rectangle in this object's own space.</summary>
    public Rect Rect => ScreenCanvas is { } canvas
        ? Rect.Around(Centre, Display.Size / canvas.ScaleFactor)
        : Rect.Around(Pivot, (ParentRect.Size * (AnchorMax - AnchorMin)) + SizeDelta);

    /// <summary>
    /// The pivot in the parent's space. It is another view of <see cref="AnchoredPosition"/>: each moves the other.
    /// </summary>
    public override Vector3 LocalPosition
    {
        get => new(AnchorPoint + AnchoredPosition, _depth);
        set => (AnchoredPosition, _depth) = (new Vector2(value.X, value.Y) - AnchorPoint, value.Z);
    }

    internal override Matrix3x2 LocalMatrix => ScreenCanvas is { } canvas
        ? base.LocalMatrix * Matrix3x2.CreateScale(canvas.ScaleFactor) * Matrix3x2.CreateTranslation(Display.Size / 2)
        : base.LocalMatrix;

    private Canvas? ScreenCanvas => GetComponent<Canvas>() is { IsOutermost: true } canvas ? canvas : null;

    private Rect ParentRect => SceneObject.Parent?.Transform is RectangleTransform parent ? parent.Rect : default;

    private Vector2 AnchorPoint
    {
        get
        {
            var parent = ParentRect;
            return parent.Min + (parent.Size * Vector2.Lerp(AnchorMin, AnchorMax, Pivot));
        }
    }

    /// <summary>Whether the rectangle, as it is turned and scaled on the screen, covers that point in pixels.</summary>
    public bool Covers(Vector2 screenPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var toLocal) && Rect.Contains(Vector2.Transform(screenPoint, toLocal));
}
