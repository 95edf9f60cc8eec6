using System.Numerics;

namespace Zorquel.Desktop;

/// <summary>What the surface shader is set to. Only a texture that scrolls repeats, and is named here.</summary>
internal readonly record struct ShaderState(float Brightness, Vector2 Scroll, uint Repeating)
{
    public static ShaderState Plain => new(1, Vector2.Zero, 0);
}

/// <summary>
/// One quad as it reaches the screen: corners in pixels from the top left corner, texture coordinates as the graphics card
/// counts them, and a premultiplied colour. Two are equal when they would put the same pixels on the screen.
/// </summary>
internal readonly record struct ScreenQuad(
    uint Texture,
    ShaderState State,
    Vector2 BottomLeft,
    Vector2 BottomRight,
    Vector2 TopRight,
    Vector2 TopLeft,
    Vector2 UvMin,
    Vector2 UvMax,
    uint Color);
