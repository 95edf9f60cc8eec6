using System.Buffers;
using System.Globalization;
using System.Numerics;

namespace Velmar;

/// <summary>
/// Finds the values of secrets (<see cref="SecretNames"/>) in a text without parsing it, since a log line may hold JSON
/// that is cut off or quoted inside other JSON, and whatever else game code and libraries print. A value is found
/// <list type="bullet">
/// <item>as a JSON member, at any level of quoting, in double or single quotes, with quotes and key letters escaped in
/// either way: the value is taken whole, also when it is an object or an array;</item>
/// <item>as <c>name=value</c>, up to an '&amp;', ';', '#', a blank or a quote, and in a path's segment up to a '/';</item>
/// <item>as <c>name: value</c> and <c>name = value</c>, as headers and printed records give them, up to a ',', ';', '}'
/// or the line's end; a list of <c>key=value</c> pairs, as a cookie header's, up to a ',', '}' or the line's end;</item>
/// <item>as the user information of an address, its password or, without one, its user;</item>
/// <item>as the credentials of <c>Bearer</c> and <c>Basic</c>, whose scheme stays readable;</item>
/// <item>as <c>[name, value]</c> and <c>(name, value)</c>, as a dictionary's entry and a pair print themselves, up to the
/// closing bracket.</item>
/// </list>
/// Each form is found in percent-escaped text as well, escaped up to three times. The cost grows with the text's length.
/// </summary>
internal static class SecretScan
{
    private const int MostEscapes = 3;

    private static readonly SearchValues<char> Starts = SearchValues.Create("\"'\\=:, ");
    private static readonly SearchValues<char> BareValueEnds = SearchValues.Create(",}]\"\\\r\n");
    private static readonly SearchValues<char> ParameterEnds = SearchValues.Create("&;#\"'<> \t\r\n");
    private static readonly SearchValues<char> SegmentEnds = SearchValues.Create("&;#\"'<> \t\r\n/");
    private static readonly SearchValues<char> LabelledEnds = SearchValues.Create(",;}\"\r\n");
    private static readonly SearchValues<char> PairsEnds = SearchValues.Create(",}\"\r\n");
    private static readonly SearchValues<char> UserInformationEnds = SearchValues.Create("/?#\\\"'<> \t\r\n");
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789ABCDEFabcdef");
    private static readonly SearchValues<char> Token68 =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~+/");

    /// <summary>The ranges of the values that are not empty, in order and apart.</summary>
    public static List<(int Start, int End)> Find(string line)
    {
        List<(int Start, int End)> found = [];
        Scan(line, found);

        // Every reading counts: an escape that stands for a quote may also be a value's own text. An address escaped in
        // the query of another is escaped twice.
        string text = line;
        int[]? origins = null;
        for (int level = 0; level < MostEscapes && PercentDecoded(text) is var (decoded, from); level++)
        {
            origins = origins is null ? from : [.. from.Select(position => origins[position])];
            List<(int Start, int End)> escaped = [];
            Scan(decoded, escaped);
            found = Merge(found, [.. escaped.Select(range => (origins[range.Start], origins[range.End]))]);
            text = decoded;
        }

        return found;
    }

    private static void Scan(string line, List<(int Start, int End)> found)
    {
        for (int position = 0; position < line.Length; position++)
        {
            int offset = line.AsSpan(position).IndexOfAny(Starts);
            if (offset < 0)
            {
                return;
            }

            position += offset;
            // A value that reads null stays: it shows only that nothing was set.
            if (ValueAt(line, position) is var (start, end) && end > start && !line.AsSpan(start, end - start).SequenceEqual("null"))
            {
                found.Add((start, end));
                position = end - 1;
            }
        }
    }

    private static (int Start, int End)? ValueAt(string line, int position) => line[position] switch
    {
        '=' => Assigned(line, position),
        ',' => Paired(line, position),
        ':' when AfterSlashes(line, position + 1) is > 0 and var start => UserInformation(line, position, start),
        ':' => Labelled(line, position) ?? RelativeUserInformation(line, position),
        ' ' => Credentials(line, position),
        _ => JsonMember(line, position),
    };

    // name=value, or name = value as a printed record has it. Not ==, => or the end of !=, <= and >=.
    private static (int Start, int End)? Assigned(string line, int position)
    {
        if (Holds(line, position + 1, "=") || Holds(line, position + 1, ">")
            || NameBefore(line, position) is not var (start, end) || !SecretNames.Contains(line.AsSpan(start, end - start)))
        {
            return null;
        }

        if (end < position || Holds(line, position + 1, " ") || Holds(line, position + 1, "\t"))
        {
            return LabelledValue(line, position + 1);
        }

        var ends = start > 0 && line[start - 1] == '/' ? SegmentEnds : ParameterEnds;
        int value = AfterScheme(line, position + 1);
        return QuotedText(line, value) ?? (value, Past(line, value, ends));
    }

    // name: value, as a header or a message has it.
    private static (int Start, int End)? Labelled(string line, int position) =>
        NameBefore(line, position) is var (start, end) && SecretNames.Contains(line.AsSpan(start, end - start))
            ? LabelledValue(line, position + 1)
            : null;

    private static (int Start, int End)? LabelledValue(string line, int position)
    {
        int value = AfterScheme(line, SkipBlanks(line, position, lineBreaks: false));
        if (QuotedText(line, value) is { } text)
        {
            return text;
        }

        if (value < line.Length && line[value] is '{' or '[')
        {
            return (value, EndOfNested(line, value, new Quote(0, Unicode: false)));
        }

        int end = Past(line, value, StartsPairs(line, value) ? PairsEnds : LabelledEnds);
        while (end > value && line[end - 1] is ' ' or '\t')
        {
            end--;
        }

        return (value, end);
    }

    // [name, value] or (name, value), as a dictionary's entry and a pair print themselves.
    private static (int Start, int End)? Paired(string line, int position)
    {
        if (NameBefore(line, position) is not var (start, end) || start == 0 || line[start - 1] is not ('[' or '(')
            || !SecretNames.Contains(line.AsSpan(start, end - start)))
        {
            return null;
        }

        int value = SkipBlanks(line, position + 1, lineBreaks: false);
        int length = line.AsSpan(value).IndexOfAny(line[start - 1] == '[' ? ']' : ')', '\r', '\n');
        return (value, length < 0 ? line.Length : value + length);
    }

    // The password of scheme://user:password@host, or the user when there is no password: a user alone may be a token.
    // JSON may write the slashes escaped, as https:\/\/.
    private static (int Start, int End)? UserInformation(string line, int position, int start)
    {
        if (position == 0 || !char.IsAsciiLetter(line[position - 1]))
        {
            return null;
        }

        int at = LastAt(line, start);
        if (at < 0)
        {
            return null;
        }

        int colon = line.AsSpan(start, at - start).IndexOf(':');
        return colon < 0 ? (start, at) : (start + colon + 1, at);
    }

    // The password of //user:password@host, an address without its scheme. A user alone is not taken here: "//icon@2x.png"
    // is a path.
    private static (int Start, int End)? RelativeUserInformation(string line, int position)
    {
        int user = position;
        while (user > 0 && position - user < SecretNames.Longest && line[user - 1] is not (':' or '@')
            && !UserInformationEnds.Contains(line[user - 1]))
        {
            user--;
        }

        if (user == position || user == 0 || line[user - 1] != '/')
        {
            return null;
        }

        int before = user - 1;
        while (before > 0 && line[before - 1] == '\\')
        {
            before--;
        }

        return before > 0 && line[before - 1] == '/' && LastAt(line, position + 1) is >= 0 and var at ? (position + 1, at) : null;
    }

    // The last "@" before the path, since a password may hold one unescaped; -1 where there is none.
    private static int LastAt(string line, int start)
    {
        int length = line.AsSpan(start).IndexOfAny(UserInformationEnds) is >= 0 and var before ? before : line.Length - start;
        int at = line.AsSpan(start, length).LastIndexOf('@');
        return at < 0 ? -1 : start + at;
    }

    // Past the two slashes that follow a scheme, each plain or escaped with backslashes; 0 where they are not.
    private static int AfterSlashes(string line, int position)
    {
        for (int slash = 0; slash < 2; slash++)
        {
            position = Skip(line, position, '\\');
            if (position >= line.Length || line[position++] != '/')
            {
                return 0;
            }
        }

        return position;
    }

    // Bearer TOKEN, or Basic with what is the Base64 of user:password.
    private static (int Start, int End)? Credentials(string line, int position)
    {
        bool bearer = WordBefore(line, position, "Bearer");
        if (!bearer && !WordBefore(line, position, "Basic"))
        {
            return null;
        }

        int start = SkipBlanks(line, position, lineBreaks: false);
        int end = line.AsSpan(start).IndexOfAnyExcept(Token68) is >= 0 and var length ? start + length : line.Length;
        end = Skip(line, end, '=');
        return bearer || IsUserAndPassword(line.AsSpan(start, end - start)) ? (start, end) : null;
    }

    private static bool WordBefore(string line, int position, string word) =>
        position >= word.Length && line.AsSpan(position - word.Length, word.Length).Equals(word, StringComparison.OrdinalIgnoreCase)
        && (position == word.Length || !IsNameCharacter(line[position - word.Length - 1]));

    private static bool IsUserAndPassword(ReadOnlySpan<char> credentials)
    {
        // The user comes first, and is short: a look at the start is enough.
        Span<byte> start = stackalloc byte[192];
        var encoded = credentials[..(Math.Min(credentials.Length, 256) & ~3)];
        return Convert.TryFromBase64Chars(encoded, start, out int written) && start[..written].Contains((byte)':');
    }

    // A scheme of credentials stays readable: Authorization: Bearer ***.
    private static int AfterScheme(string line, int value)
    {
        foreach (string scheme in (ReadOnlySpan<string>)["Bearer ", "Basic "])
        {
            if (Holds(line, value, scheme))
            {
                return SkipBlanks(line, value + scheme.Length, lineBreaks: false);
            }
        }

        return value;
    }

    // key=value, as the first of a cookie header's pairs.
    private static bool StartsPairs(string line, int value)
    {
        int end = value;
        while (end < line.Length && end - value <= SecretNames.Longest && IsNameCharacter(line[end]))
        {
            end++;
        }

        return end > value && Holds(line, end, "=");
    }

    // The letters, digits, '-' and '_' before the position, past blanks; of an escape before them, \n or \u0026, not
    // the letters. Of a longer run, its end.
    private static (int Start, int End)? NameBefore(string line, int position)
    {
        int end = position;
        while (end > 0 && line[end - 1] is ' ' or '\t')
        {
            end--;
        }

        int start = end;
        while (start > 0 && end - start < SecretNames.Longest && IsNameCharacter(line[start - 1]))
        {
            start--;
        }

        if (start > 0 && start < end && line[start - 1] == '\\')
        {
            start += line[start] == 'u' && end - start > 5 && IsHex(line.AsSpan(start + 1, 4)) ? 5 : line[start] is 'n' or 'r' or 't' or 'b' or 'f' ? 1 : 0;
        }

        return end > start ? (start, end) : null;
    }

    private static bool IsNameCharacter(char character) => char.IsAsciiLetterOrDigit(character) || character is '-' or '_';

    // The end of a text that the value opens with a quote of any level, when it does.
    private static (int Start, int End)? QuotedText(string line, int value) =>
        QuoteAt(line, value) is { } quote ? (value + quote.Length, EndOfText(line, value + quote.Length, quote)) : null;

    // The first position at or after the start where one of the ends stands, plain or escaped with backslashes.
    private static int Past(string line, int position, SearchValues<char> ends)
    {
        while (position < line.Length)
        {
            if (line[position] != '\\')
            {
                if (ends.Contains(line[position]))
                {
                    return position;
                }

                position++;
                continue;
            }

            // Past a whole escape at once: read from each of its backslashes, a long run would cost its length every time.
            if (EscapeAt(line, position) is not (var length, var escaped) || ends.Contains(escaped))
            {
                return position;
            }

            position += length;
        }

        return line.Length;
    }

    // A member "key":value, whose quotes are those of the level of quoting at which it stands.
    private static (int Start, int End)? JsonMember(string line, int position)
    {
        Span<char> name = stackalloc char[SecretNames.Longest];
        if (QuoteAt(line, position) is not { } quote
            || NameUpTo(line, position + quote.Length, quote, name) is not (var length, var afterName)
            || !SecretNames.Contains(name[..length]))
        {
            return null;
        }

        int colon = SkipBlanks(line, afterName, lineBreaks: true);
        if (colon >= line.Length || line[colon] != ':')
        {
            return null;
        }

        // A text's quotes are normally those of its key. One that is escaped otherwise still opens a text, but one of a lower
        // level closes the text that holds the member.
        int value = SkipBlanks(line, colon + 1, lineBreaks: true);
        if (QuoteAt(line, value) is { } opening && opening.Level >= quote.Level)
        {
            return (value + opening.Length, EndOfText(line, value + opening.Length, opening));
        }

        if (value < line.Length && line[value] is '{' or '[')
        {
            return (value, EndOfNested(line, value, quote));
        }

        // A bare value, such as a number, holds no quote, backslash or line break: one of them belongs to what follows.
        return (value, line.AsSpan(value).IndexOfAny(BareValueEnds) is >= 0 and var bare ? value + bare : line.Length);
    }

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

    // A quote of some level: a bare one, or one escaped with backslashes, as "\"" or as "\u0022"; or a bare single quote.
    // Only the start of a run of backslashes counts, so that a quote is never taken for one of a lower level.
    private static Quote? QuoteAt(string line, int position)
    {
        if (position >= line.Length || Escaped(line, position))
        {
            return null;
        }

        if (line[position] is '"' or '\'')
        {
            return new Quote(0, Unicode: false, line[position] == '\'');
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
            if (next is not ('"' or '\'' or '\\'))
            {
                name[length++] = next;
                position++;
                continue;
            }

            if (QuoteAt(line, position) == quote)
            {
                return (length, position + quote.Length);
            }

            if (next != '\\' || EscapeAt(line, position) is not (var escape, var escaped) || escaped is '"' or '\'')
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
        char closing = quote.Single ? '\'' : '"';
        int backslashes = 0;
        for (int i = start; i < line.Length; i++)
        {
            bool closes = quote.Unicode
                ? Holds(line, i, "u0022") && backslashes % width == quote.Backslashes
                : line[i] == closing && backslashes % width == quote.Backslashes;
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
            if (line[i] is '"' or '\'' or '\\' && QuoteAt(line, i) == quote)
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

    // The line with each %XX read as the character that it stands for, and where each of its characters comes from.
    private static (string Text, int[] Origins)? PercentDecoded(string line)
    {
        int first = line.IndexOf('%');
        while (first >= 0 && !IsHex(line.AsSpan(first + 1, Math.Min(2, line.Length - first - 1)), digits: 2))
        {
            first = line.IndexOf('%', first + 1);
        }

        if (first < 0)
        {
            return null;
        }

        var text = new char[line.Length];
        int[] origins = new int[line.Length + 1];
        line.CopyTo(0, text, 0, first);
        for (int i = 0; i < first; i++)
        {
            origins[i] = i;
        }

        int length = first;
        for (int i = first; i < line.Length; length++)
        {
            origins[length] = i;
            bool escape = line[i] == '%' && i + 2 < line.Length && IsHex(line.AsSpan(i + 1, 2), digits: 2);
            text[length] = escape ? (char)int.Parse(line.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) : line[i];
            i += escape ? 3 : 1;
        }

        origins[length] = line.Length;
        return (new string(text, 0, length), origins);
    }

    // Two lists of ranges in order, as one: ranges that overlap become one.
    private static List<(int Start, int End)> Merge(List<(int Start, int End)> one, List<(int Start, int End)> other)
    {
        List<(int Start, int End)> merged = new(one.Count + other.Count);
        int i = 0, j = 0;
        while (i < one.Count || j < other.Count)
        {
            var next = j == other.Count || (i < one.Count && one[i].Start <= other[j].Start) ? one[i++] : other[j++];
            if (merged.Count > 0 && next.Start < merged[^1].End)
            {
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, next.End));
            }
            else
            {
                merged.Add(next);
            }
        }

        return merged;
    }

    private static bool IsHex(ReadOnlySpan<char> text, int digits = 4) =>
        text.Length == digits && !text.ContainsAnyExcept(HexDigits);

    // Inside a run of backslashes: the run is read once, from its start.
    private static bool Escaped(string line, int position) => position > 0 && line[position - 1] == '\\';

    private static int SkipBlanks(string line, int position, bool lineBreaks)
    {
        while (position < line.Length && (line[position] is ' ' or '\t' || (lineBreaks && line[position] is '\r' or '\n')))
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

    /// <summary>A quote of one level: its backslashes, whether it is written as "\u0022", and whether it is a single quote.</summary>
    private readonly record struct Quote(int Backslashes, bool Unicode, bool Single = false)
    {
        public int Length => Backslashes + (Unicode ? 5 : 1);

        // How deep the text is quoted: each level doubles the backslashes of the one above and adds one, or, written as
        // "\u0022", doubles the one backslash that the first level has.
        public int Level => Unicode ? BitOperations.Log2((uint)Backslashes) + 1 : BitOperations.Log2((uint)Backslashes + 1);
    }
}
