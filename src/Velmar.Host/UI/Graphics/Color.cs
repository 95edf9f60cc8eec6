using System.Globalization;

namespace Velmar.Host;

/// <summary>Red, green, blue and opacity, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public Color(float r, float g, float b)
        : this(r, g, b, 1)
    {
    }

    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    /// <summary>Tints one colour with another.</summary>
    public static Color operator *(Color left, Color right) =>
        new(left.R * right.R, left.G * right.G, left.B * right.B, left.A * right.A);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    /// <exception cref="FormatException">The text is neither.</exception>
    public static Color Parse(string text)
    {
        if (text is not ['#', ..] || text.Length is not (7 or 9)
            || !uint.TryParse(text[1..].PadRight(8, 'F'), NumberStyles.AllowHexSpecifier, null, out uint rgba))
        {
            throw new FormatException($"\"{text}\" is not a colour such as #FF8800 or #FF880080.");
        }

        return new Color(Channel(24), Channel(16), Channel(8), Channel(0));

        float Channel(int shift) => (byte)(rgba >> shift) / 255f;
    }
}
