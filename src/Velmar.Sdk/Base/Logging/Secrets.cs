using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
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
    public static void KeepOutOfLog()
    {
        Log.Mask = Mask;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => MaskInPlace(e.ExceptionObject as Exception);
    }

    /// <summary>The line with every secret replaced. A null or empty value stays: it shows only that nothing was set.</summary>
    public static string Mask(string line)
    {
        StringBuilder? masked = null;
        int copied = 0;
        int position = 0;
        while (line.IndexOf('"', position) is >= 0 and var quote)
        {
            position = quote + 1;
            if (KeyAtStartOf(line.AsSpan(position)) is { } key
                && ValueAfterKey(line, position + key.Length) is var (start, end)
                && end > start)
            {
                (masked ??= new StringBuilder(line.Length)).Append(line, copied, start - copied).Append(Placeholder);
                position = copied = end;
            }
        }

        return masked?.Append(line.AsSpan(copied)).ToString() ?? line;
    }

    /// <summary>A copy of the value with its secrets masked, for where the JSON must stay well-formed.</summary>
    public static object? MaskedCopy(object? value) => Mask(SdkJson.Read<JsonElement>(SdkJson.Write(value)));

    private static object? Mask(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Mask(value.GetString()!),
        JsonValueKind.Array => value.EnumerateArray().Select(Mask).ToList(),
        JsonValueKind.Object => MaskMembers(value),
        _ => value,
    };

    private static Dictionary<string, object?> MaskMembers(JsonElement owner)
    {
        var members = new Dictionary<string, object?>();
        foreach (var member in owner.EnumerateObject())
        {
            bool secret = Keys.Contains(member.Name, StringComparer.OrdinalIgnoreCase) && member.Value.ToString() != "";
            members[member.Name] = secret ? Placeholder : Mask(member.Value);
        }

        return members;
    }

    // The runtime prints a fatal failure past the log, and whatever wraps a refusal may have copied its message.
    private static void MaskInPlace(Exception? outermost)
    {
        for (var failure = outermost; failure is not null; failure = failure.InnerException)
        {
            if (MessageOf(failure) is { } message)
            {
                MessageOf(failure) = Mask(message);
            }

            foreach (var sibling in (failure as AggregateException)?.InnerExceptions.Skip(1) ?? [])
            {
                MaskInPlace(sibling);
            }
        }
    }

    // The field behind Exception.Message, which has no setter.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_message")]
    private static extern ref string? MessageOf(Exception failure);

    private static string? KeyAtStartOf(ReadOnlySpan<char> text)
    {
        foreach (string key in Keys)
        {
            if (text.StartsWith(key, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        return null;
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

        return Holds(line, start, "null")
            ? default
            : (start, line.IndexOfAny([',', '}'], start) is >= 0 and var delimiter ? delimiter : line.Length);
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
