using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace VelmarNative;

/// <summary>Text codecs. The code-book scrambler hides a text from a glance; it is no encryption.</summary>
public static class Encrypted
{
    /// <summary>Base64 over UTF-8, in either direction. A text that does not decode yields the decoder's error message.</summary>
    /// <param name="c">True encodes, false decodes.</param>
    public static string Base64(string? s, bool c)
    {
        try
        {
            return c ? Convert.ToBase64String(Encoding.UTF8.GetBytes(s!)) : Encoding.UTF8.GetString(Convert.FromBase64String(s!));
        }
        catch (Exception failure) when (!c)
        {
            return failure.Message;
        }
    }

    /// <summary>Scrambles a text with a key drawn from the code book. The same call unscrambles it.</summary>
    public static string? Encode(string? str, string codeBook, int swapTimes, int keySkip, int keyOffset) =>
        DealWithString(str, GetCodeKey(TransCode(codeBook, swapTimes), keyOffset), keySkip);

    /// <summary>Swaps the code book's halves, then the halves of each half, to that depth.</summary>
    public static string TransCode(string codeBook, int times) => times <= 0 || codeBook.Length < 2
        ? codeBook
        : TransCode(RightSide(codeBook), times - 1) + TransCode(LeftSide(codeBook), times - 1);

    public static string LeftSide(string codeBook) => codeBook[..(codeBook.Length / 2)];

    public static string RightSide(string codeBook) => codeBook[(codeBook.Length / 2)..];

    /// <summary>The first character of each whole run of <paramref name="offset"/> characters.</summary>
    public static string GetCodeKey(string codeBook, int offset) =>
        offset <= 0 ? "" : string.Concat(Enumerable.Range(0, codeBook.Length / offset).Select(run => codeBook[run * offset]));

    /// <summary>XORs the text with the repeated key, from the key's length shifted right by <paramref name="keySkip"/>.</summary>
    /// <exception cref="ArgumentException">There is data, and the key is empty.</exception>
    public static string? DealWithString(string? data, string? key, int keySkip)
    {
        if (data is null || key is null)
        {
            return null;
        }

        if (key.Length == 0 && data.Length > 0)
        {
            throw new ArgumentException("An empty key scrambles nothing.", nameof(key));
        }

        int start = key.Length >> keySkip;
        return string.Concat(data.Select((character, i) => (char)(character ^ key[(start + i) % key.Length])));
    }

    /// <summary>Replaces each reference such as "&amp;#65;" with its character. An "&amp;" that starts none stays.</summary>
    /// <exception cref="FormatException">A reference holds something other than a decimal number.</exception>
    public static string Decode(string strSource)
    {
        var decoded = new StringBuilder();
        var rest = strSource.AsSpan();
        while (rest.IndexOf("&#") is >= 0 and var start && rest[start..].IndexOf(';') is >= 0 and var length)
        {
            var digits = rest.Slice(start + 2, length - 2);
            if (digits.IsEmpty || digits.Contains('&'))
            {
                decoded.Append(rest[..(start + 1)]);
                rest = rest[(start + 1)..];
                continue;
            }

            int code = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
            decoded.Append(rest[..start]).Append(code > char.MaxValue ? char.ConvertFromUtf32(code) : ((char)code).ToString());
            rest = rest[(start + length + 1)..];
        }

        return decoded.Append(rest).ToString();
    }

    /// <summary>Decodes as <see cref="Base64"/> does, but tells a failure from a content.</summary>
    internal static bool TryDecodeBase64(string? encoded, [NotNullWhen(true)] out string? text)
    {
        byte[] bytes = new byte[encoded?.Length ?? 0];
        text = encoded is not null && Convert.TryFromBase64String(encoded, bytes, out int count)
            ? Encoding.UTF8.GetString(bytes, 0, count)
            : null;
        return text is not null;
    }
}
