using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velmar.Tav;

/// <summary>The tokens of a standard JSON text, one by one, and where in the text they stand.</summary>
public ref struct JsonTokenReader
{
    private readonly byte[] utf8;

    // For each open container, the name or the index of its current item.
    private readonly List<(string? Name, int Index)> open = [];
    private Utf8JsonReader reader;

    public JsonTokenReader(string json)
    {
        ArgumentNullException.ThrowIfNull(json);

        // Told that more text may follow, the reader reports the end of the text instead of failing on it. The line break
        // tells it that a number at the very end is complete.
        utf8 = Encoding.UTF8.GetBytes(json + "\n");
        var options = new JsonReaderOptions { MaxDepth = Limits.JsonDepth, CommentHandling = JsonCommentHandling.Allow };
        reader = new Utf8JsonReader(utf8, isFinalBlock: false, new JsonReaderState(options));
    }

    /// <summary>The kind of the current token; <see cref="JsonTokenType.None"/> at the end of the text.</summary>
    public JsonTokenType Token { get; private set; }

    /// <summary>The current name or string, unescaped.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The current number as it is written.</summary>
    public readonly ReadOnlySpan<byte> Number => reader.ValueSpan;

    /// <summary>The way to the current token, such as <c>$.items[2]</c>.</summary>
    public readonly string Path => "$" + string.Concat(open.Select(item => item switch
    {
        { Name: not null } => $".{item.Name}",
        { Index: >= 0 } => $"[{item.Index}]",
        _ => "",
    }));

    /// <summary>The line in which the current token ends, from 0.</summary>
    public readonly int LineNumber => Consumed.Count((byte)'\n');

    /// <summary>The UTF-8 bytes of that line up to the token's end.</summary>
    public readonly int LinePosition => Consumed.Length - (Consumed.LastIndexOf((byte)'\n') + 1);

    private readonly ReadOnlySpan<byte> Consumed => utf8.AsSpan(0, (int)Math.Min(reader.BytesConsumed, utf8.Length - 1));

    /// <summary>Moves to the next token and returns its kind.</summary>
    /// <exception cref="JsonException">The text is not JSON, or nests too deep.</exception>
    public JsonTokenType Read()
    {
        Token = reader.Read() ? reader.TokenType : JsonTokenType.None;
        if (Token is JsonTokenType.PropertyName or JsonTokenType.String)
        {
            // The reader's own unescaping refuses half a surrogate pair. JSON's escapes are among those of a regex.
            string written = Encoding.UTF8.GetString(reader.ValueSpan);
            Text = reader.ValueIsEscaped ? Regex.Unescape(written) : written;
        }

        FollowPath();
        return Token;
    }

    private readonly void FollowPath()
    {
        if (Token is JsonTokenType.EndObject or JsonTokenType.EndArray)
        {
            open.RemoveAt(open.Count - 1);
        }
        else if (Token is not (JsonTokenType.None or JsonTokenType.Comment) && open is [.., var (name, index)])
        {
            open[^1] = (Token == JsonTokenType.PropertyName ? Text : name, index + 1);
        }

        if (Token is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            open.Add((null, -1));
        }
    }
}
