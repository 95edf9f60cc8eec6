namespace Velmar.Tav;

/// <summary>A value that lies within <paramref name="depth"/> containers of a tree.</summary>
internal struct TreeInput(TavValue value, int depth = 0) : IInput<TreeInput>
{
    private int depthOfItems;

    public bool IsNull => value.IsNull;

    public string? TypeName => value.AsDocument?.GetString(DataShapes.TypeKey);

    public int ReadInt() => value.AsInt;

    public long ReadLong() => value.AsLong;

    public float ReadFloat() => value.AsFloat;

    public double ReadDouble() => value.AsDouble;

    public bool ReadBoolean() => value.AsBoolean;

    public string ReadString() => value.AsString;

    public byte[]? ReadBinary() => value.AsBinary;

    public DateTime ReadDateTime() => value.AsDateTime;

    public TavValue ReadTree() => value;

    public void Skip()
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

    public string ReadKey(int index, MemberKey? likely) => value.AsDocument![index].name;

    public TavValue ReadKeyTree(int index) => new TavString(ReadKey(index, likely: null));

    public TreeInput Item(int index) =>
        new(value.AsDocument is { } document ? document[index].value : value.AsArray!.values[index], depthOfItems);

    public void Close(int count)
    {
    }
}
