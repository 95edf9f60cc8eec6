using System.Drawing;

namespace Zorquel.Testing;

/// <summary>A window's pixels, counted from its top left corner. Colours are 0xRRGGBB.</summary>
public sealed class Screenshot(Size size, int[] pixels)
{
    public Size Size => size;

    public int this[int x, int y] => pixels[(y * size.Width) + x] & 0xFFFFFF;

    /// <summary>From 0, clear, to 255, opaque; only a picture that has an alpha channel tells it.</summary>
    public int AlphaAt(int x, int y) => (int)((uint)pixels[(y * size.Width) + x] >> 24);

    /// <summary>The area's colours, row by row.</summary>
    public int[] Cut(Rectangle area) =>
        [.. Enumerable.Range(area.Y, area.Height).SelectMany(y => Enumerable.Range(area.X, area.Width).Select(x => this[x, y]))];

    /// <summary>The smallest rectangle around every pixel of exactly that colour; empty when there is none.</summary>
    public Rectangle BoundsOf(int color)
    {
        var bounds = Rectangle.Empty;
        for (int y = 0; y < size.Height; y++)
        {
            for (int x = 0; x < size.Width; x++)
            {
                if (this[x, y] == color)
                {
                    var pixel = new Rectangle(x, y, 1, 1);
                    bounds = bounds.IsEmpty ? pixel : Rectangle.Union(bounds, pixel);
                }
            }
        }

        return bounds;
    }
}
