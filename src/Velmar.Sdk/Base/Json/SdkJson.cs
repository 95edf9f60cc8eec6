using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmar;

/// <summary>
/// The JSON of every message, request and log line: compact, fields in their declared order, nulls written,
/// enumerations as numbers. In reading, keys match in any case, unknown keys are ignored and missing members keep
/// their defaults.
/// </summary>
public static class SdkJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,

        // The default escapes Chinese and quotes for the sake of HTML, which these texts never become part of.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new TextConverter(), new UntypedValueConverter(), new FunctionConverter() },
    };

    public static string Write(object? value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonException">The text is not JSON, or does not fit the type.</exception>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
