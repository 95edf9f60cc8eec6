using System.Numerics;

namespace Velmar.Host;

/// <summary>An upright rectangle. X and Y are its smallest coordinates: with y upward, its bottom left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>From 0 to 1 on both axes: the whole of a texture.</summary>
    public static Rect Unit => new(0, 0, 1, 1);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    /// <summary>The rectangle of that size whose <paramref name="pivot"/>, from 0 to 1 on each axis, is at the origin.</summary>
    public static Rect Around(Vector2 pivot, Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The left and bottom edges count as inside, the right and top ones do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public override string ToString() => FormattableString.Invariant($"(x:{X}, y:{Y}, width:{Width}, height:{Height})");
}
