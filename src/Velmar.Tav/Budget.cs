namespace Velmar.Tav;

/// <summary>
/// What one conversion may make of one message, in characters. Two bytes refer to a text of any length, so whatever copies
/// or parses texts pays here, and a small message cannot become a huge one. A text that is only shared costs nothing.
/// </summary>
internal sealed class Budget
{
    private const int Floor = 4 << 20;
    private const int PerByte = 32;

    // The runtime never unloads a type, and it compiles code for a generic one.
    private const int PerTypeName = 2 << 10;
    private const int PerGenericTypeName = 64 << 10;

    private long left = Floor;
    private TavValue? unmeasured;
    private HashSet<string>? typeNames;

    public Budget(int messageLength) => left += (long)PerByte * messageLength;

    /// <summary>A tree counts as the message that it would make. Hardly any needs more than the floor, and is measured.</summary>
    public Budget(TavValue? tree) => unmeasured = tree;

    /// <exception cref="InvalidDataException">The budget is used up.</exception>
    public void Spend(long characters)
    {
        left -= characters;
        if (left < 0 && unmeasured is not null)
        {
            left += PerByte * SizeOf(unmeasured, new HashSet<string>(ReferenceEqualityComparer.Instance), depth: 0);
            unmeasured = null;
        }

        if (left < 0)
        {
            throw new InvalidDataException("The message expands to far more than its size.");
        }
    }

    /// <summary>The value's text view, paid for if it is the JSON of a container.</summary>
    public string TextOf(TavValue value)
    {
        if (value is not (TavDocument or TavArray))
        {
            return value.AsString;
        }

        using var encoder = JsonEncoder.Get(format: false);
        encoder.EncodeTree(value, depth: 0, this);
        return encoder.Result();
    }

    /// <summary>The value itself, about to be read as a number, a truth or bytes, and paid for if it is a text.</summary>
    public TavValue ForParsing(TavValue value)
    {
        if (value is TavString text)
        {
            Spend(text.v.Length);
        }

        return value;
    }

    /// <summary>The value as the name of a type, paid for the first time that the message has it.</summary>
    public string TypeNameOf(TavValue value)
    {
        string name = TextOf(value);
        if ((typeNames ??= []).Add(name))
        {
            Spend(name.Contains('[') ? PerGenericTypeName : PerTypeName);
        }

        return name;
    }

    // Near enough the length of the binary form. Texts are told apart by identity, so that a long one is gone through once.
    private static long SizeOf(TavValue value, HashSet<string> met, int depth) => value switch
    {
        TavDocument document => 2 + document.Sum(item =>
            (document.HasExpandedNames ? 2 : SizeOf(item.name, met)) + SizeOf(item.value, met, Nesting.Deeper(depth))),
        TavArray array => 2 + array.Sum(item => SizeOf(item, met, Nesting.Deeper(depth))),
        TavString text => SizeOf(text.v, met),
        TavInt or TavFloat => 5,
        TavLong or TavDouble or TavDateTime => 9,
        TavNull => 1,
        _ => 2L + (value.AsBinary?.Length ?? 0),
    };

    private static long SizeOf(string text, HashSet<string> met) => 2L + (met.Add(text) ? text.Length : 0);
}
