using System.Text.Json;
using System.Text.Unicode;

namespace Velmar.Host;

/// <summary>One file of a bundle.</summary>
internal sealed record AssetFile(Bundle Bundle, string Path, byte[] Bytes)
{
    private static readonly JsonDocumentOptions HandWritten = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The parser itself lets another encoding pass, and fails only when a text is taken out.
    public JsonElement ParseJson() => Utf8.IsValid(Bytes)
        ? JsonDocument.Parse(new MemoryStream(Bytes), HandWritten).RootElement
        : throw new InvalidDataException("The file is not UTF-8.");

    public void LogError(string problem) => Log.Error($"{Path}: {problem}");
}
