/*
 * Offers one-call conversions between trees, JSON text and the binary form, where the writers to
 * JSON borrow an encoder and give it back before returning.
 */
namespace Velmar.Tav;

public static partial class TavUtils
{
    public static string T2J(TavValue? v, JsonEncoderConfig cfg = default)
    {
        using var encoder = JsonEncoder.Get(cfg);
        encoder.Encode(v);
        // The text becomes a string before the encoder is disposed, which may clear its builder
        // and hand it to another caller.
        return encoder.Result();
    }

    public static string T2J(TavValue? v, bool format) => T2J(v, new JsonEncoderConfig { format = format });

    /// <inheritdoc cref="JsonDecoder.Decode"/>
    public static TavValue J2T(string data) => new JsonDecoder().Decode(data);

    /// <summary>The JSON of the first value of <paramref name="bytes"/>, made without a tree.</summary>
    public static string D2J(byte[] bytes, JsonEncoderConfig jcfg = default)
    {
        using var decoder = BytesDecoder.Get(bytes);
        using var encoder = JsonEncoder.Get(jcfg);
        encoder.Encode(decoder);
        return encoder.Result();
    }
}
