/*
 * Appends a string to a builder as a quoted JSON text, copying the runs between escapes whole.
 * Escapes, indexed by the character, gives both the replacements and part of the search set
 * Escaped, so it must stay declared above it: static fields are initialised in textual order.
 */
using System.Buffers;
using System.Text;

namespace Velmar.Tav;

/// <summary>
/// Escapes the quote, the backslash, the control characters, U+007F to U+00FF and half a surrogate pair, which UTF-8
/// cannot carry; all else stands as it is.
/// </summary>
internal static class JsonEscaping
{
    private static readonly string?[] Escapes = [.. Enumerable.Range(0, 0x100).Select(unit => EscapeOf((char)unit))];

    private static readonly SearchValues<char> Escaped = SearchValues.Create(
    [
        .. Escapes.Index().Where(escape => escape.Item is not null).Select(escape => (char)escape.Index),
        .. Enumerable.Range(0xD800, 0x800).Select(unit => (char)unit),
    ]);

    public static void AppendQuoted(StringBuilder sb, ReadOnlySpan<char> text)
    {
        sb.Append('"');
        while (text.IndexOfAny(Escaped) is var next and >= 0)
        {
            sb.Append(text[..next]);
            // Surrogates are in Escaped but lie far beyond the 256 entries of Escapes, so they
            // must be sorted out before the table is indexed.
            if (!char.IsSurrogate(text[next]))
            {
                sb.Append(Escapes[text[next]]);
            }
            else if (char.IsHighSurrogate(text[next]) && next + 1 < text.Length && char.IsLowSurrogate(text[next + 1]))
            {
                // A whole pair is copied unescaped. With next at 3, units 3 and 4 are appended,
                // next becomes 4, and the text resumes at 5.
                sb.Append(text.Slice(next++, 2));
            }
            else
            {
                sb.Append($@"\u{(int)text[next]:x4}");
            }

            text = text[(next + 1)..];
        }

        sb.Append(text).Append('"');
    }

    private static string? EscapeOf(char unit) => unit switch
    {
        '\b' => @"\b",
        '\t' => @"\t",
        '\n' => @"\n",
        '\f' => @"\f",
        '\r' => @"\r",
        '"' => "\\\"",
        '\\' => @"\\",
        < ' ' or >= '\x7F' => $@"\u{(int)unit:x4}",
        _ => null,
    };
}
