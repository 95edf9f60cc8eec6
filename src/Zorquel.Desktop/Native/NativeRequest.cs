using System.Text.Json;

namespace Zorquel.Desktop;

/// <summary>One message of the SDK. A key that is missing, null or of another kind reads as empty.</summary>
internal sealed class NativeRequest
{
    private readonly JsonElement _extra;

    /// <exception cref="JsonException">The text is not JSON.</exception>
    public NativeRequest(string message)
    {
        var root = JsonElement.Parse(message);
        Action = TextOf(Member(root, "action"));
        _extra = Member(root, "extra");
    }

    public string Action { get; }

    /// <summary>All that the SDK tells answers apart by: the latest request on a subject gets every answer to it.</summary>
    public string Subject => Action switch
    {
        "get-check-switchs" => $"{Action} {Number("sequence")}",
        "show_ad" => $"{Action} {Text("placementId")}",
        _ => Action,
    };

    /// <summary>A later request on the same subject has come, so this one must not be answered any more.</summary>
    public bool IsOvertaken { get; set; }

    public JsonElement this[string key] => Member(_extra, key);

    public string Text(string key) => TextOf(this[key]);

    public bool Flag(string key) => this[key].ValueKind == JsonValueKind.True;

    public int Number(string key) =>
        this[key] is { ValueKind: JsonValueKind.Number } value && value.TryGetInt32(out int number) ? number : 0;

    public IEnumerable<string> Texts(string key) =>
        this[key] is { ValueKind: JsonValueKind.Array } list ? list.EnumerateArray().Select(TextOf) : [];

    private static JsonElement Member(JsonElement owner, string key) =>
        owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(key, out var member) ? member : default;

    private static string TextOf(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
}
