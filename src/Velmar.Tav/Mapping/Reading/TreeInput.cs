/*
 * Lets the read plans take a tree that is already in memory, by index and in any order. Numeric
 * reads hand the node to the budget before one of its views converts it. TryOpen stores the depth
 * that Item gives to each child, so both must be called on the same copy of this struct.
 */
namespace Velmar.Tav;

/// <summary>A value that lies within <paramref name="depth"/> containers of a tree.</summary>
internal struct TreeInput(TavValue value, Budget budget, int depth = 0) : IInput<TreeInput>
{
    private int depthOfItems;

    public readonly Budget Budget => budget;

    public readonly bool IsNull => value.IsNull;

    public readonly string? TypeName => value.AsDocument?[DataShapes.TypeKey] is { } name ? budget.TypeNameOf(name) : null;

    public readonly int ReadInt() => budget.ForParsing(value).AsInt;

    /// <summary>
    /// The text "7" gives the character '7' itself, while "65" is parsed as a number and gives 'A'.
    /// </summary>
    public readonly char ReadChar() => value is TavString text ? Scalars.CharOf(text.v, budget) : (char)ReadInt();

    public readonly long ReadLong() => budget.ForParsing(value).AsLong;

    public readonly float ReadFloat() => budget.ForParsing(value).AsFloat;

    public readonly double ReadDouble() => budget.ForParsing(value).AsDouble;

    public readonly bool ReadBoolean() => budget.ForParsing(value).AsBoolean;

    public readonly string ReadString() => budget.TextOf(value);

    public readonly byte[]? ReadBinary() => budget.ForParsing(value).AsBinary;

    public readonly DateTime ReadDateTime() => budget.ForParsing(value).AsDateTime;

    public readonly TavValue ReadTree() => value;

    public readonly void Skip()
    {
    }

    public bool TryOpen(TavTypes kind, out int count)
    {
        int? size = kind == TavTypes.Document ? value.AsDocument?.Count : value.AsArray?.Count;
        // A value of another kind gives a count of 0 and false. Nothing has to be skipped for it,
        // since a tree has no reading position to move.
        count = size ?? 0;
        if (size is null)
        {
            return false;
        }

        depthOfItems = Nesting.Deeper(depth);
        return true;
    }

    public readonly string ReadKey(int index, MemberKey? likely) => value.AsDocument![index].name;

    public readonly TreeInput ReadKeyTree(int index) => new(new TavString(ReadKey(index, likely: null)), budget);

    public readonly TreeInput Item(int index) =>
        new(value.AsDocument is { } document ? document[index].value : value.AsArray!.values[index], budget, depthOfItems);

    public readonly void Close(int count)
    {
    }
}
