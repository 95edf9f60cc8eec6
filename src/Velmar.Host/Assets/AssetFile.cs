using System.Text.Json;

namespace Velmar.Host;

/// <summary>One file of a bundle.</summary>
internal sealed record AssetFile(Bundle Bundle, string Path, byte[] Bytes)
{
    private static readonly JsonDocumentOptions HandWritten = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public JsonElement ParseJson() => JsonDocument.Parse(new MemoryStream(Bytes), HandWritten).RootElement;

    public void LogError(string problem) => Log.Error($"{Path}: {problem}");
}
