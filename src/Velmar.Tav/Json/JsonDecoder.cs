using System.Globalization;
using System.Text.Json;

namespace Velmar.Tav;

/// <summary>
/// Reads JSON text into a value tree. Integers become longs, other numbers doubles, and every string stays a text.
/// </summary>
public readonly struct JsonDecoder
{
    /// <summary>Reads the first value; what follows it is not looked at.</summary>
    /// <exception cref="JsonException">The text does not start with a whole value, or nests more than 64 levels deep.</exception>
    public TavValue Decode(string json)
    {
        var reader = new JsonTokenReader(json);
        reader.Read();
        return DecodeValue(ref reader);
    }

    /// <summary>An error that says where <paramref name="reader"/> stands.</summary>
    public JsonException NewException(in JsonTokenReader reader, string message) =>
        new(message, reader.Path, reader.LineNumber, reader.LinePosition);

    private TavValue DecodeValue(ref JsonTokenReader reader) => reader.Token switch
    {
        JsonTokenType.StartObject => DecodeObject(ref reader),
        JsonTokenType.StartArray => DecodeArray(ref reader),
        JsonTokenType.Number => DecodeNumber(in reader),
        JsonTokenType.String => new TavString(reader.Text),
        JsonTokenType.True => new TavBoolean(true),
        JsonTokenType.False => new TavBoolean(false),
        JsonTokenType.Null => TavNull.Null,
        _ => throw NewException(reader, "Decode json error"),
    };

    private TavDocument DecodeObject(ref JsonTokenReader reader)
    {
        var document = new TavDocument();
        while (reader.Read() == JsonTokenType.PropertyName)
        {
            string key = reader.Text;
            reader.Read();
            document[key] = DecodeValue(ref reader);
        }

        return reader.Token == JsonTokenType.EndObject ? document : throw NewException(reader, "Decode json object error");
    }

    private TavArray DecodeArray(ref JsonTokenReader reader)
    {
        var array = new TavArray();
        while (reader.Read() is not (JsonTokenType.EndArray or JsonTokenType.None))
        {
            array.Add(DecodeValue(ref reader));
        }

        return reader.Token == JsonTokenType.EndArray ? array : throw NewException(reader, "Decode json array error");
    }

    private TavValue DecodeNumber(in JsonTokenReader reader)
    {
        // A long has no -0, which is how the writer spells the double -0.0.
        if (reader.Number.ContainsAny(".eE"u8) || reader.Number.SequenceEqual("-0"u8))
        {
            return new TavDouble(double.Parse(reader.Number, CultureInfo.InvariantCulture));
        }

        return long.TryParse(reader.Number, CultureInfo.InvariantCulture, out long integer)
            ? new TavLong(integer)
            : throw NewException(reader, "The integer does not fit in 64 bits.");
    }
}
