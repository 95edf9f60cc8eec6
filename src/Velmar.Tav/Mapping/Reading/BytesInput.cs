/*
 * Lets the read plans consume a decoder directly. It keeps no position of its own: copies share
 * the decoder, so calls must follow the order of the bytes, which is TryOpen, then each entry's
 * key and value, then Close.
 */
namespace Velmar.Tav;

/// <summary>The next value of a decoder.</summary>
internal readonly struct BytesInput(BytesDecoder decoder) : IInput<BytesInput>
{
    public Budget Budget => decoder.Budget;

    public bool IsNull => decoder.PeekTavType() == TavTypes.Null;

    public string? TypeName => null;

    public int ReadInt() => decoder.DecodeAsInt32();

    /// <summary>
    /// Peeking leaves the tag in place for the call that follows. A text goes through CharOf, and
    /// anything else is read as a number and cast, so 65 gives 'A'.
    /// </summary>
    public char ReadChar() => decoder.PeekTavType() is TavTypes.String or TavTypes.StringRef
        ? Scalars.CharOf(decoder.DecodeAsString(), Budget)
        : (char)decoder.DecodeAsInt32();

    public long ReadLong() => decoder.DecodeAsInt64();

    public float ReadFloat() => decoder.DecodeAsFloat32();

    public double ReadDouble() => decoder.DecodeAsFloat64();

    public bool ReadBoolean() => decoder.DecodeAsBoolean();

    public string ReadString() => decoder.DecodeAsString();

    public byte[]? ReadBinary() => decoder.DecodeAsBinary();

    public DateTime ReadDateTime() => UnixTime.ToDate(ReadLong());

    public TavValue ReadTree() => decoder.Decode();

    public void Skip() => decoder.DecodeSkip();

    public bool TryOpen(TavTypes kind, out int count)
    {
        var tag = decoder.DecodeTavType();
        if (tag != kind)
        {
            // The tag is already consumed, so it is handed on to skip just the payload, and the
            // next read starts at the following value.
            decoder.DecodeSkip(tag);
            count = 0;
            return false;
        }

        count = decoder.EnterContainer();
        return true;
    }

    public string ReadKey(int index, MemberKey? likely) => decoder.DecodeKey(likely);

    public TreeInput ReadKeyTree(int index) => new(decoder.Decode(), decoder.Budget);

    /// <summary>
    /// The index is not needed, because the decoder already stands at the item.
    /// </summary>
    public BytesInput Item(int index) => this;

    public void Close(int count) => decoder.LeaveContainer(count);
}
