using System.Text;

namespace Velmar.Tav;

// The readers that take one whole value, whatever its kind, as a primitive. A value of the wanted kind is read as it
// stands; any other converts as it would in a tree.
public sealed partial class BytesDecoder
{
    public int DecodeAsInt32() => DecodeTavType() switch
    {
        TavTypes.Int => ReadInt32(),
        var other => DecodeScalar(other).AsInt,
    };

    public long DecodeAsInt64() => DecodeTavType() switch
    {
        TavTypes.Long or TavTypes.DateTime => ReadInt64(),
        TavTypes.Int => ReadInt32(),
        var other => DecodeScalar(other).AsLong,
    };

    public float DecodeAsFloat32() => DecodeTavType() switch
    {
        TavTypes.Float => ReadSingle(),
        var other => DecodeScalar(other).AsFloat,
    };

    public double DecodeAsFloat64() => DecodeTavType() switch
    {
        TavTypes.Double => ReadDouble(),
        var other => DecodeScalar(other).AsDouble,
    };

    public bool DecodeAsBoolean() => DecodeTavType() switch
    {
        TavTypes.Boolean => ReadBoolean(),
        var other => DecodeScalar(other).AsBoolean,
    };

    public string DecodeAsString() => DecodeTavType() switch
    {
        TavTypes.StringRef => DecodeStringRef(),
        TavTypes.String => DecodeString(),
        var other => DecodeTextView(other),
    };

    public byte[]? DecodeAsBinary() => DecodeTavType() switch
    {
        TavTypes.Binary => DecodeBinary(),
        var other => DecodeScalar(other).AsBinary,
    };

    /// <summary>
    /// Reads what <see cref="DecodeAsString"/> would. The likely key is recognised by its bytes and enters the string table as
    /// the caller's own string, so that it costs no allocation and later references to it compare at a glance.
    /// </summary>
    internal string DecodeKey(MemberKey? likely) => DecodeTavType() switch
    {
        TavTypes.StringRef => DecodeStringRef(),
        TavTypes.String => DecodeSpelledKey(likely),
        var other => DecodeTextView(other),
    };

    private string DecodeSpelledKey(MemberKey? likely)
    {
        var bytes = Take(PaidLength(sizeof(char)));
        string text = likely is not null && bytes.SequenceEqual(likely.Utf8) ? likely.Text : Encoding.UTF8.GetString(bytes);
        strArr.Add(text);
        return text;
    }

    // Byte strings and containers have the same number, truth and byte views as the null value, so they are not built.
    private TavValue DecodeScalar(TavTypes t)
    {
        if (t is not (TavTypes.Binary or TavTypes.Document or TavTypes.Array))
        {
            return t == TavTypes.StringRef ? Budget.ForParsing(Decode(t)) : Decode(t);
        }

        DecodeSkip(t);
        return TavNull.Null;
    }
}
