using System.Buffers;
using System.Globalization;
using System.Text;

namespace Velmar.Host;

/// <summary>An entry as the console shows it: on one line, and with no character that a terminal would act on.</summary>
internal static class ConsoleText
{
    // Those that ReplaceLineEndings leaves: escape sequences, vertical tabs, back spaces and the like.
    private static readonly SearchValues<char> Controls = SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(static code => (char)code)]);

    /// <summary>Line breaks become <c>\n</c>, a tab <c>\t</c>, and any other control character its code, as <c>\u001B</c>.</summary>
    public static string Escape(string entry)
    {
        string line = entry.ReplaceLineEndings("\\n");
        int next = line.AsSpan().IndexOfAny(Controls);
        if (next < 0)
        {
            return line;
        }

        var text = new StringBuilder(line.Length + 16);
        var rest = line.AsSpan();
        while (next >= 0)
        {
            text.Append(rest[..next]);
            char control = rest[next];
            text.Append(control == '\t' ? "\\t" : string.Create(CultureInfo.InvariantCulture, $"\\u{(int)control:X4}"));
            rest = rest[(next + 1)..];
            next = rest.IndexOfAny(Controls);
        }

        return text.Append(rest).ToString();
    }
}
