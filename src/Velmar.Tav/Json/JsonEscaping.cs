using System.Buffers;
using System.Text;

namespace Velmar.Tav;

/// <summary>Escapes the quote, the backslash, the control characters and U+007F to U+00FF; all else stands as it is.</summary>
internal static class JsonEscaping
{
    private static readonly string?[] Escapes = [.. Enumerable.Range(0, 0x100).Select(unit => EscapeOf((char)unit))];

    private static readonly SearchValues<char> Escaped =
        SearchValues.Create([.. Escapes.Index().Where(escape => escape.Item is not null).Select(escape => (char)escape.Index)]);

    public static void AppendQuoted(StringBuilder sb, ReadOnlySpan<char> text)
    {
        sb.Append('"');
        while (text.IndexOfAny(Escaped) is var next and >= 0)
        {
            sb.Append(text[..next]).Append(Escapes[text[next]]);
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
