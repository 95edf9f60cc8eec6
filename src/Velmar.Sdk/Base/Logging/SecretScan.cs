using System.Buffers;
using System.Globalization;
using System.Numerics;

namespace Velmar;

/// <summary>
/// Finds the values of secret keys in a text without parsing it, since a log line may hold JSON that is cut off or quoted
/// inside other JSON: as JSON members at any level of quoting, with quotes and key letters escaped in either way, and
/// as query parameters of an address, also of one that is percent-escaped inside another or written in HTML ("&amp;").
/// The value of a member is taken whole, also when it is an object or an array. The cost grows with the text's length.
/// </summary>
internal static class SecretScan
{
    private const int LongestName = 64;

    private static readonly SearchValues<char> Starts = SearchValues.Create("\"\\?&#%");
    private static readonly SearchValues<char> BareValueEnds = SearchValues.Create(",}]\"\\\r\n");

    /// <summary>The range of the next value at or after <paramref name="from"/> that is not empty; none when there is none.</summary>
    public static (int Start, int End)? Next(string line, int from, string[] keys)
    {
        for (int position = from; position < line.Length; position++)
        {
            int offset = line.AsSpan(position).IndexOfAny(Starts);
            if (offset < 0)
            {
                return null;
            }

            position += offset;
            if ((JsonMember(line, position, keys) ?? QueryParameter(line, position, keys)) is var (start, end) && end > start)
            {
                return (start, end);
            }
        }

        return null;
    }

    // A member "key":value, whose quotes are those of the level of quoting at which it stands.
    private static (int Start, int End)? JsonMember(string line, int position, string[] keys)
    {
        Span<char> name = stackalloc char[LongestName];
        if (QuoteAt(line, position) is not { } quote
            || NameUpTo(line, position + quote.Length, quote, name) is not (var length, var afterName)
            || !IsKey(name[..length], keys))
        {
            return null;
        }

        int colon = SkipBlanks(line, afterName);
        if (colon >= line.Length || line[colon] != ':')
        {
            return null;
        }

        // A text's quotes are normally those of its key. One that is escaped otherwise still opens a text, but one of a lower
        // level closes the text that holds the member.
        int value = SkipBlanks(line, colon + 1);
        if (QuoteAt(line, value) is { } opening && opening.Level >= quote.Level)
        {
            return (value + opening.Length, EndOfText(line, value + opening.Length, opening));
        }

        if (value < line.Length && line[value] is '{' or '[')
        {
            return (value, EndOfNested(line, value, quote));
        }

        // A bare value, such as a number, holds no quote, backslash or line break: one of them belongs to what follows.
        return line.AsSpan(value).StartsWith("null")
            ? null
            : (value, line.AsSpan(value).IndexOfAny(BareValueEnds) is >= 0 and var bare ? value + bare : line.Length);
    }

    // A parameter ?key=value, &key=value or #key=value, plain, JSON-escaped ("\u0026") or percent-escaped ("%26").
    private static (int Start, int End)? QueryParameter(string line, int position, string[] keys)
    {
        if (SeparatorAt(line, position) is not var (length, percentEscaped))
        {
            return null;
        }

        int start = position + length;
        int equals = start;
        while (equals < line.Length && equals - start <= LongestName
            && (char.IsAsciiLetterOrDigit(line[equals]) || line[equals] is '_' or '-' or '.'))
        {
            equals++;
        }

        int value = Holds(line, equals, "=") ? equals + 1 : percentEscaped && Holds(line, equals, "%3D") ? equals + 3 : -1;
        if (value < 0 || !IsKey(line.AsSpan(start, equals - start), keys))
        {
            return null;
        }

        int end = value;
        while (end < line.Length && !EndsParameter(line, end, percentEscaped))
        {
            // Past a whole escape at once: read from each of its backslashes, a long run would cost its length every time.
            end += line[end] == '\\' ? EscapeAt(line, end)!.Value.Length : 1;
        }

        return (value, end);
    }

    private static (int Length, bool PercentEscaped)? SeparatorAt(string line, int position) => line[position] switch
    {
        '&' when Holds(line, position + 1, "amp;") => (5, false),
        '?' or '&' or '#' => (1, false),
        '%' when Holds(line, position + 1, "3F") || Holds(line, position + 1, "26") || Holds(line, position + 1, "23") => (3, true),
        '\\' when !Escaped(line, position) && EscapeAt(line, position) is (var length, '&' or '?' or '#') => (length, false),
        _ => null,
    };

    private static bool EndsParameter(string line, int position, bool percentEscaped) => line[position] switch
    {
        '&' or '#' or '"' or '\'' or '<' or '>' or ' ' or '\t' or '\r' or '\n' => true,
        '%' => percentEscaped && (Holds(line, position + 1, "26") || Holds(line, position + 1, "23")),
        '\\' => EscapeAt(line, position) is not (_, var escaped) || escaped is '&' or '#' or '"' or '\'' or '<' or '>' or '\n' or '\r' or '\t',
        _ => false,
    };

    // A run of backslashes and the character that they escape: a quote, a letter of a short escape, or \uXXXX.
    private static (int Length, char Escaped)? EscapeAt(string line, int position)
    {
        int run = Skip(line, position, '\\') - position;
        int next = position + run;
        if (next >= line.Length)
        {
            return null;
        }

        if (line[next] == 'u' && next + 5 <= line.Length
            && int.TryParse(line.AsSpan(next + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
        {
            return (run + 5, (char)code);
        }

        return (run + 1, line[next] switch { 'n' => '\n', 'r' => '\r', 't' => '\t', var other => other });
    }

    // A quote of some level: a bare one, or one escaped with backslashes, as "\"" or as "\u0022". Only the start of a
    // run of backslashes counts, so that a quote is never taken for one of a lower level.
    private static Quote? QuoteAt(string line, int position)
    {
        if (position >= line.Length || Escaped(line, position))
        {
            return null;
        }

        if (line[position] == '"')
        {
            return new Quote(0, Unicode: false);
        }

        if (line[position] != '\\' || EscapeAt(line, position) is not (var length, '"'))
        {
            return null;
        }

        bool unicode = line[position + length - 1] != '"';
        return new Quote(length - (unicode ? 5 : 1), unicode);
    }

    // The name that ends at the closing quote of its level, with the letters that are escaped read as what they stand for.
    private static (int Length, int After)? NameUpTo(string line, int position, Quote quote, Span<char> name)
    {
        int length = 0;
        while (position < line.Length && length < name.Length)
        {
            char next = line[position];
            if (next != '"' && next != '\\')
            {
                name[length++] = next;
                position++;
                continue;
            }

            if (QuoteAt(line, position) == quote)
            {
                return (length, position + quote.Length);
            }

            if (next == '"' || EscapeAt(line, position) is not (var escape, var escaped) || escaped == '"')
            {
                return null;
            }

            name[length++] = escaped;
            position += escape;
        }

        return null;
    }

    private static int EndOfText(string line, int start, Quote quote)
    {
        // A backslash of the value's own takes twice as many as one of the level above, and a quote of its own is escaped
        // once more than the closing one: only a quote after the right count of backslashes closes the value.
        int width = quote.Unicode ? 4 * quote.Backslashes : 2 * (quote.Backslashes + 1);
        int backslashes = 0;
        for (int i = start; i < line.Length; i++)
        {
            bool closes = quote.Unicode
                ? Holds(line, i, "u0022") && backslashes % width == quote.Backslashes
                : line[i] == '"' && backslashes % width == quote.Backslashes;
            if (closes)
            {
                return i - quote.Backslashes;
            }

            backslashes = line[i] == '\\' ? backslashes + 1 : 0;
        }

        return line.Length;
    }

    // An object or an array, to its closing bracket: the brackets inside its texts, which are quoted as the key is, do not count.
    private static int EndOfNested(string line, int start, Quote quote)
    {
        int depth = 0;
        for (int i = start; i < line.Length; i++)
        {
            if (line[i] is '"' or '\\' && QuoteAt(line, i) == quote)
            {
                i = EndOfText(line, i + quote.Length, quote) + quote.Length - 1;
            }
            else if (line[i] is '{' or '[')
            {
                depth++;
            }
            else if (line[i] is '}' or ']' && --depth == 0)
            {
                return i + 1;
            }
        }

        return line.Length;
    }

    // Inside a run of backslashes: the run is read once, from its start.
    private static bool Escaped(string line, int position) => position > 0 && line[position - 1] == '\\';

    private static bool IsKey(ReadOnlySpan<char> name, string[] keys)
    {
        foreach (string key in keys)
        {
            if (name.Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static int SkipBlanks(string line, int position)
    {
        while (position < line.Length && line[position] is ' ' or '\t' or '\r' or '\n')
        {
            position++;
        }

        return position;
    }

    private static int Skip(string line, int position, char character)
    {
        while (position < line.Length && line[position] == character)
        {
            position++;
        }

        return position;
    }

    private static bool Holds(string line, int position, string text) =>
        position < line.Length && line.AsSpan(position).StartsWith(text, StringComparison.OrdinalIgnoreCase);

    /// <summary>A quote of one level: its backslashes, and whether it is written as "\u0022".</summary>
    private readonly record struct Quote(int Backslashes, bool Unicode)
    {
        public int Length => Backslashes + (Unicode ? 5 : 1);

        // How deep the text is quoted: each level doubles the backslashes of the one above and adds one, or, written as
        // "\u0022", doubles the one backslash that the first level has.
        public int Level => Unicode ? BitOperations.Log2((uint)Backslashes) + 1 : BitOperations.Log2((uint)Backslashes + 1);
    }
}
