using System.Globalization;
using System.Numerics;

namespace Velmar.Tav;

/// <summary>Reads a text as another kind, the same under every locale. None of these fails: a bad text gives 0 or null.</summary>
public static class StringExt
{
    public static int AsInt(this string? text) => Parse<int>(text, NumberStyles.Integer);

    public static long AsLong(this string? text) => Parse<long>(text, NumberStyles.Integer);

    /// <summary>A number beyond the type's range gives 0. "NaN", "Infinity" and "-Infinity" give what they name.</summary>
    public static float AsFloat(this string? text) => ParseFloat<float>(text);

    /// <inheritdoc cref="AsFloat"/>
    public static double AsDouble(this string? text) => ParseFloat<double>(text);

    /// <summary>False for null, "", "0" and "false" in any case; true for every other text.</summary>
    public static bool AsBoolean(this string? text) =>
        text is not (null or "" or "0") && !text.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>The bytes of a Base64 text, or null when it is none.</summary>
    public static byte[]? AsBinary(this string? text)
    {
        if (text is null)
        {
            return null;
        }

        var bytes = new byte[text.Length / 4 * 3];
        return Convert.TryFromBase64String(text, bytes, out int length) ? bytes[..length] : null;
    }

    // The runtime's parser overlooks NUL characters at the end.
    private static T Parse<T>(string? text, NumberStyles styles)
        where T : struct, INumberBase<T> =>
        text is [.., not '\0'] && T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value) ? value : T.Zero;

    // The runtime's parser turns an overflow into an infinity, and knows more spellings of the three names.
    private static T ParseFloat<T>(string? text)
        where T : struct, INumberBase<T>
    {
        var value = Parse<T>(text, NumberStyles.Float | NumberStyles.AllowThousands);
        return T.IsFinite(value) || text is "NaN" or "Infinity" or "-Infinity" ? value : T.Zero;
    }
}
