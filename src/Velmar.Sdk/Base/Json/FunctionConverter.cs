using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmar;

/// <summary>A member that holds a function is null in JSON, in both directions.</summary>
internal sealed class FunctionConverter : JsonConverter<Delegate>
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsAssignableTo(typeof(Delegate));

    public override Delegate? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, Delegate value, JsonSerializerOptions options) => writer.WriteNullValue();
}
