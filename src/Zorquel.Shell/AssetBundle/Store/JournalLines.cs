using System.Buffers;
using System.Text.Json;

/// <summary>
/// The lines of the journal beside the version file, one JSON object each: first the digest of the version file that the
/// journal follows, then changes to that file's record in the order they were made.
/// </summary>
internal static class JournalLines
{
    /// <summary>One change: an entry put in place, a bundle dropped, or the CDN's version file that an update goes toward.</summary>
    public readonly record struct Change(ABVersionData? Entry = null, string? Dropped = null, string? Toward = null);

    public static byte[] Header(string follows) => Line(writer => writer.WriteString("follows"u8, follows));

    public static byte[] Encode(IEnumerable<Change> changes)
    {
        var lines = new ArrayBufferWriter<byte>();
        foreach (var change in changes)
        {
            lines.Write(Line(writer =>
            {
                if (change.Entry is { } entry)
                {
                    writer.WritePropertyName("set"u8);
                    VersionJson.WriteEntry(writer, entry);
                }
                else if (change.Dropped is { } name)
                {
                    writer.WriteString("drop"u8, name);
                }
                else
                {
                    writer.WriteString("toward"u8, change.Toward);
                }
            }));
        }

        return lines.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The changes of a journal that follows the version file of that digest; none when it follows another. A line that
    /// a kill or a power cut left unfinished ends the journal, and <paramref name="whole"/> is the length before it.
    /// </summary>
    public static List<Change> Read(ReadOnlySpan<byte> journal, string follows, out int whole)
    {
        List<Change> changes = [];
        whole = 0;
        int end = journal.IndexOf((byte)'\n');
        if (end < 0 || ReadLine(journal[..end]) is not ({ } header, null) || header != follows)
        {
            return changes;
        }

        whole = end + 1;
        while ((end = journal[whole..].IndexOf((byte)'\n')) >= 0 && ReadLine(journal.Slice(whole, end)) is (null, { } change))
        {
            changes.Add(change);
            whole += end + 1;
        }

        return changes;
    }

    private static (string? Follows, Change? Change)? ReadLine(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            return root.TryGetProperty("follows"u8, out var follows) ? (follows.GetString(), null)
                : root.TryGetProperty("set"u8, out var entry) ? (null, new Change(Entry: VersionJson.ReadEntry(entry)))
                : root.TryGetProperty("drop"u8, out var name) ? (null, new Change(Dropped: name.GetString()))
                : root.TryGetProperty("toward"u8, out var toward) ? (null, new Change(Toward: toward.GetString()))
                : null;
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static byte[] Line(Action<Utf8JsonWriter> members)
    {
        var line = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        line.Write("\n"u8);
        return line.WrittenSpan.ToArray();
    }
}
