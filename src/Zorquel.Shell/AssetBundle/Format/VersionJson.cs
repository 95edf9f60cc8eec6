using System.Buffers;
using System.Text.Json;

/// <summary>
/// The version record as UTF-8 JSON. It is mapped by hand because the reflecting serializer's first use would
/// lengthen every start.
/// </summary>
public static class VersionJson
{
    private const int TypicalEntrySize = 96;

    /// <summary>Compact JSON with every key, in the order of the fields.</summary>
    public static byte[] Write(ABVersion record)
    {
        var json = new ArrayBufferWriter<byte>(TypicalEntrySize * (record.gds.Count + 1));
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version"u8, record.version);
            writer.WriteString("game_ver"u8, record.game_ver);
            writer.WriteString("commit"u8, record.commit);
            writer.WriteString("data_ver"u8, record.data_ver);
            writer.WriteStartArray("gds"u8);
            foreach (var entry in record.gds)
            {
                WriteEntry(writer, entry);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return json.WrittenSpan.ToArray();
    }

    /// <summary>Unknown keys are ignored; a key that is missing or null leaves its field's default.</summary>
    /// <exception cref="InvalidDataException">It is not JSON, or a value is of the wrong kind.</exception>
    public static ABVersion Read(byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json.AsMemory(json is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0));
            var root = document.RootElement;
            return new ABVersion
            {
                version = Has(root, "version"u8, out var version) ? version.GetUInt32() : 0,
                game_ver = Text(root, "game_ver"u8),
                commit = Text(root, "commit"u8),
                data_ver = Text(root, "data_ver"u8),
                gds = Items(root, "gds"u8, ReadEntry),
            };
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"Not a version record: {failure.Message}", failure);
        }
    }

    internal static void WriteEntry(Utf8JsonWriter writer, ABVersionData entry)
    {
        writer.WriteStartObject();
        writer.WriteString("_name"u8, entry._name);
        writer.WriteString("_md5"u8, entry._md5);
        writer.WriteStartArray("_deps"u8);
        foreach (string dependency in entry._deps ?? [])
        {
            writer.WriteStringValue(dependency);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    internal static ABVersionData ReadEntry(JsonElement entry) => new()
    {
        _name = Text(entry, "_name"u8) ?? "",
        _md5 = Text(entry, "_md5"u8) ?? "",
        _deps = [.. Items(entry, "_deps"u8, static name => name.GetString() ?? "")],
    };

    private static string? Text(JsonElement owner, ReadOnlySpan<byte> key) =>
        Has(owner, key, out var text) ? text.GetString() : null;

    private static List<T> Items<T>(JsonElement owner, ReadOnlySpan<byte> key, Func<JsonElement, T> read)
    {
        var items = new List<T>();
        if (Has(owner, key, out var array))
        {
            foreach (var item in array.EnumerateArray())
            {
                items.Add(read(item));
            }
        }

        return items;
    }

    private static bool Has(JsonElement owner, ReadOnlySpan<byte> key, out JsonElement value) =>
        owner.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
}
