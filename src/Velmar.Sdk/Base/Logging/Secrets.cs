using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Velmar.Host;

namespace Velmar;

/// <summary>
/// Hides the values of secret JSON members. It scans the text instead of parsing it, because a log line may hold JSON
/// that is cut off, or JSON that is itself quoted inside a JSON text.
/// </summary>
internal static class Secrets
{
    private const string Placeholder = "***";

    private static readonly string[] Keys = ["encryptTrellUser", "sign", "wxAdSecretKey"];

    /// <summary>Masks the whole log, not only the SDK's lines: a refusal travels in a failure that anyone may log.</summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The SDK can be called, and so can log, before the engine starts.")]
    public static void KeepOutOfLog() => Log.Mask = Mask;

    /// <summary>The line with every secret replaced. A null or empty value stays: it shows only that nothing was set.</summary>
    public static string Mask(string line)
    {
        foreach (string key in Keys)
        {
            int position = 0;
            while (line.IndexOf(key, position, StringComparison.OrdinalIgnoreCase) is >= 0 and var found)
            {
                position = found + key.Length;
                if (found > 0 && line[found - 1] == '"' && ValueAfterKey(line, position) is var (start, end) && end > start)
                {
                    line = string.Concat(line.AsSpan(0, start), Placeholder, line.AsSpan(end));
                    position = start;
                }
            }
        }

        return line;
    }

    private static (int Start, int End) ValueAfterKey(string line, int keyEnd)
    {
        // Each level of quoting adds backslashes to a quote: the key's closing quote shows how many belong to this level.
        int escapes = Skip(line, keyEnd, "\\") - keyEnd;
        string quote = new string('\\', escapes) + '"';
        int colon = SkipBlanks(line, keyEnd + quote.Length);
        if (!Holds(line, keyEnd, quote) || !Holds(line, colon, ":"))
        {
            return default;
        }

        int start = SkipBlanks(line, colon + 1);
        if (Holds(line, start, quote))
        {
            return (start + quote.Length, EndOfText(line, start + quote.Length, escapes));
        }

        int delimiter = line.IndexOfAny([',', '}'], start);
        return Holds(line, start, "null") ? default : (start, delimiter < 0 ? line.Length : delimiter);
    }

    private static int EndOfText(string line, int start, int escapes)
    {
        int backslashes = 0;
        for (int i = start; i < line.Length; i++)
        {
            // An escaped backslash of the value's own takes 2 * (escapes + 1) characters, and an escaped quote half of that.
            if (line[i] == '"' && backslashes % (2 * (escapes + 1)) == escapes)
            {
                return i - escapes;
            }

            backslashes = line[i] == '\\' ? backslashes + 1 : 0;
        }

        return line.Length;
    }

    private static int SkipBlanks(string line, int position) => Skip(line, position, " \t\r\n");

    private static int Skip(string line, int position, string characters)
    {
        while (position < line.Length && characters.Contains(line[position]))
        {
            position++;
        }

        return position;
    }

    private static bool Holds(string line, int position, string text) =>
        position < line.Length && line.AsSpan(position).StartsWith(text);
}
