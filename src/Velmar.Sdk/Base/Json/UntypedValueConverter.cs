using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmar;

/// <summary>Reads an <see cref="object"/> member as a plain value: a text, flag, long, double, list or dictionary.</summary>
internal sealed class UntypedValueConverter : JsonConverter<object>
{
    public override object? Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.StartObject => JsonSerializer.Deserialize<Dictionary<string, object?>>(ref reader, options),
        JsonTokenType.StartArray => JsonSerializer.Deserialize<List<object?>>(ref reader, options),
        JsonTokenType.Number when reader.TryGetInt64(out long whole) => whole,
        JsonTokenType.Number => reader.GetDouble(),
        JsonTokenType.True or JsonTokenType.False => reader.GetBoolean(),
        _ => reader.GetString(),
    };

    public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
    {
        // A bare object would come straight back to this converter.
        object content = value.GetType() == typeof(object) ? new Dictionary<string, object?>() : value;
        JsonSerializer.Serialize(writer, content, content.GetType(), options);
    }
}
