namespace Velmar.Tav;

// Documents and arrays, and the checks that keep a hostile one from exhausting the stack or the heap.
public sealed partial class BytesDecoder
{
    private int depth;
    private int itemsAnnounced;
    private int textsWithinTexts;

    /// <summary>
    /// Reads the payload of a document. Any value may stand for a key, and a key met again takes the later value.
    /// </summary>
    public TavDocument DecodeDocument()
    {
        // Every container keeps the allowance of its message: a part of the tree converts within it, as the whole does.
        var document = new TavDocument { Allowance = Budget.Allowance };
        int count = EnterContainer(Limits.PerEntry);
        for (int i = 0; i < count; i++)
        {
            document.HasExpandedNames |= PeekTavType() is not (TavTypes.String or TavTypes.StringRef);
            document[Budget.ForHashing(DecodeAsString())] = Decode();
        }

        LeaveContainer(count);
        return document;
    }

    /// <summary>Reads the payload of an array.</summary>
    public TavArray DecodeArray()
    {
        var array = new TavArray { Allowance = Budget.Allowance };
        int count = EnterContainer(Limits.PerNode);
        for (int i = 0; i < count; i++)
        {
            array.Add(Decode());
        }

        LeaveContainer(count);
        return array;
    }

    /// <summary>Reads a container's count, which may be negative but is never too large to serve as a capacity.</summary>
    /// <param name="bytesPerItem">What each item that is made of it costs, paid here; 0 when nothing is made.</param>
    internal int EnterContainer(int bytesPerItem = 0)
    {
        depth = Nesting.Deeper(depth);
        int count = Read7BitEncodedInt();

        // Every item has a tag of its own. Counting the open containers together keeps each of many nested ones from
        // claiming the same bytes.
        if (count > Length - Math.Max(pos, itemsAnnounced))
        {
            throw TooManyItems(count);
        }

        itemsAnnounced += Math.Max(count, 0);
        if (bytesPerItem > 0)
        {
            Budget.Spend(Limits.PerContainer + ((long)Math.Max(count, 0) * bytesPerItem));
        }

        return count;
    }

    /// <summary>Ends the container for which <see cref="EnterContainer"/> gave <paramref name="count"/>.</summary>
    internal void LeaveContainer(int count)
    {
        depth--;
        itemsAnnounced -= Math.Max(count, 0);
    }

    private void ForgetContainers() => depth = itemsAnnounced = textsWithinTexts = 0;

    private void SkipContainer(int valuesPerItem)
    {
        int count = EnterContainer();
        for (long left = (long)count * valuesPerItem; left > 0; left--)
        {
            DecodeSkip();
        }

        LeaveContainer(count);
    }

    private string DecodeTextView(TavTypes t)
    {
        if (t is not (TavTypes.Document or TavTypes.Array))
        {
            return Decode(t).AsString;
        }

        if (++textsWithinTexts > Limits.TextsWithinTexts)
        {
            throw new InvalidDataException($"Containers stand for keys more than {Limits.TextsWithinTexts} levels deep.");
        }

        string json = Budget.TextOf(Decode(t));
        textsWithinTexts--;
        return json;
    }

    private InvalidDataException TooManyItems(int count) =>
        new($"A container at position {pos} announces {count} items, more than the {Length} bytes of the message can hold.");
}
