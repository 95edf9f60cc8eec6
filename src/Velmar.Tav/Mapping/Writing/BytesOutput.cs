/*
 * Forwards each value to one shared encoder, so the bytes stand in the order of the calls. Opening
 * a container returns a new struct over the same encoder; a document's struct also keeps the place
 * of its count and tallies its own entries. End has to run after the last entry, on the same
 * variable that took them, since a copy would hold an older tally.
 */
namespace Velmar.Tav;

/// <summary>Writes the binary form. A document's count is filled in at its end, when it is known what was left out.</summary>
internal struct BytesOutput(BytesEncoder encoder) : IOutput<BytesOutput>
{
    private int placeOfCount;
    private int entries;

    public readonly void WriteNull() => encoder.EncodeNull();

    public readonly void Write(int v) => encoder.Encode(v);

    public readonly void Write(long v) => encoder.Encode(v);

    public readonly void Write(float v) => encoder.Encode(v);

    public readonly void Write(double v) => encoder.Encode(v);

    public readonly void Write(bool v) => encoder.Encode(v);

    public readonly void Write(string v) => encoder.Encode(v);

    public readonly void Write(byte[] v) => encoder.Encode(v);

    public readonly void Write(DateTime v) => encoder.Encode(v);

    public readonly void WriteTree(TavValue v, int depth) => encoder.Encode(v, depth);

    public readonly void WriteConverted(TavValue v, int depth) => WriteTree(v, depth);

    public readonly BytesOutput StartArray(int count)
    {
        encoder.EncodeHead(TavTypes.Array, count);
        return new BytesOutput(encoder);
    }

    public readonly BytesOutput StartDocument(int capacity, Type? typeToName) =>
        new(encoder) { placeOfCount = encoder.StartDocument() };

    public readonly void StartItem()
    {
    }

    public void StartEntry(string key)
    {
        entries++;
        encoder.Encode(key);
    }

    public void StartEntry(MemberKey key)
    {
        entries++;
        encoder.EncodeKey(key);
    }

    public readonly void End()
    {
        // An array starts no entries, so its tally is 0 and the head that StartArray wrote stays
        // untouched.
        if (entries > 0)
        {
            encoder.SetCount(placeOfCount, entries);
        }
    }
}
