namespace Velmar.Tav;

/// <summary>A value that lies within <paramref name="depth"/> containers of a tree.</summary>
internal struct TreeInput(TavValue value, int depth = 0) : IInput<TreeInput>
{
    private int depthOfItems;

    public readonly bool IsNull => value.IsNull;

    public readonly string? TypeName => value.AsDocument?.GetString(DataShapes.TypeKey);

    public readonly int ReadInt() => value.AsInt;

    public readonly long ReadLong() => value.AsLong;

    public readonly float ReadFloat() => value.AsFloat;

    public readonly double ReadDouble() => value.AsDouble;

    public readonly bool ReadBoolean() => value.AsBoolean;

    public readonly string ReadString() => value.AsString;

    public readonly byte[]? ReadBinary() => value.AsBinary;

    public readonly DateTime ReadDateTime() => value.AsDateTime;

    public readonly TavValue ReadTree() => value;

    public readonly void Skip()
    {
    }

    public bool TryOpen(TavTypes kind, out int count)
    {
        int? size = kind == TavTypes.Document ? value.AsDocument?.Count : value.AsArray?.Count;
        count = size ?? 0;
        if (size is null)
        {
            return false;
        }

        depthOfItems = Nesting.Deeper(depth);
        return true;
    }

    public readonly string ReadKey(int index, MemberKey? likely) => value.AsDocument![index].name;

    public readonly TavValue ReadKeyTree(int index) => new TavString(ReadKey(index, likely: null));

    public readonly TreeInput Item(int index) =>
        new(value.AsDocument is { } document ? document[index].value : value.AsArray!.values[index], depthOfItems);

    public readonly void Close(int count)
    {
    }
}
