/*
 * Walks the next value of a decoder and writes it to the encoder as it goes. CopyValue takes the
 * type tag, which decides how the payload is read, and CopyContainer calls it again for each item,
 * so both sides advance in step.
 */
namespace Velmar.Tav;

/// <summary>Turns the binary form into JSON without building a tree, so a key that occurs twice is written twice.</summary>
internal readonly struct JsonTranscoder(BytesDecoder decoder, JsonEncoder encoder)
{
    public void CopyValue()
    {
        switch (decoder.DecodeTavType())
        {
            case TavTypes.Int: encoder.Encode(decoder.ReadInt32()); break;
            case TavTypes.Long or TavTypes.DateTime: encoder.Encode(decoder.ReadInt64()); break;
            case TavTypes.Float: encoder.Encode(decoder.ReadSingle()); break;
            case TavTypes.Double: encoder.Encode(decoder.ReadDouble()); break;
            case TavTypes.String: encoder.Encode(decoder.DecodeString()); break;
            case TavTypes.StringRef: encoder.Encode(decoder.DecodeStringRef()); break;
            case TavTypes.Boolean: encoder.Encode(decoder.ReadBoolean()); break;
            case TavTypes.Binary: encoder.Encode(decoder.DecodeBinary()); break;
            case TavTypes.Document: CopyContainer(hasKeys: true); break;
            case TavTypes.Array: CopyContainer(hasKeys: false); break;
            // A null, like any tag not listed above, is written as null without reading a payload.
            default: encoder.EncodeNull(); break;
        }
    }

    private void CopyContainer(bool hasKeys)
    {
        int count = decoder.EnterContainer();
        // The closing bracket is written when the scope is disposed, on leaving the method and so
        // after LeaveContainer.
        using var scope = encoder.StartScope(hasKeys ? "{}" : "[]");
        for (int i = 0; i < count; i++)
        {
            scope.StartItem();
            if (hasKeys)
            {
                // No tag has been taken for the key, so it is read with the call that takes the
                // tag itself, unlike the string case in CopyValue.
                encoder.EncodeKey(decoder.DecodeAsString());
            }

            CopyValue();
        }

        decoder.LeaveContainer(count);
    }
}
