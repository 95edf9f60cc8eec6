using System.Globalization;
using System.Numerics;

namespace Velmar.Tav;

/// <summary>
/// The one text form of numbers, the same under every locale. A float takes the shortest digits that read back to it, in
/// scientific notation below 1E-04 and from 1E+15 on (1E+07 for 32 bits).
/// </summary>
internal static class NumberText
{
    /// <summary>Room for the text of any number.</summary>
    public const int MaxLength = 32;

    public static string Of<T>(T value)
        where T : struct, INumber<T> => Format(value, stackalloc char[MaxLength]).ToString();

    /// <summary>Writes the text into <paramref name="room"/> and returns the part that it fills.</summary>
    public static ReadOnlySpan<char> Format<T>(T value, Span<char> room)
        where T : struct, INumber<T>
    {
        value.TryFormat(room, out int length, default, NumberFormatInfo.InvariantInfo);

        // Below a power of two the doubles lie closer than above it, and for 2^-25 and 2^-958 the runtime overlooks that.
        if (length > 16 && value is double power && double.IsPow2(Math.Abs(power))
            && double.Parse(room[..length], NumberFormatInfo.InvariantInfo) != power)
        {
            value.TryFormat(room, out length, "G17", NumberFormatInfo.InvariantInfo);
        }

        var text = room[..length];

        // The runtime keeps to plain notation beyond our thresholds.
        bool large = value switch
        {
            float single => Math.Abs(single) >= 1e7f,
            double number => Math.Abs(number) >= 1e15,
            _ => false,
        };
        return large && T.IsFinite(value) && !text.Contains('E') ? ToScientific(text) : text;
    }

    private static string ToScientific(ReadOnlySpan<char> plain)
    {
        string sign = plain[0] == '-' ? "-" : "";
        string[] parts = plain[sign.Length..].ToString().Split('.');
        string digits = string.Concat(parts).TrimEnd('0');
        string point = digits.Length > 1 ? "." : "";
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{digits[0]}{point}{digits[1..]}E+{parts[0].Length - 1:00}");
    }
}
