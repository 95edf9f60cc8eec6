using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>
/// What one conversion of one message may still make, in bytes of memory. It is set by the bytes that arrived, before any
/// inflation, and whatever the message makes is paid from it before it is made: bytes inflated, texts expanded, parsed or
/// hashed, nodes, objects and the room kept for entries, and the copies of a log line. Two bytes refer to a text of any
/// length, so without it a small message could become a huge one. A text that is only shared costs nothing.
/// </summary>
public sealed class Budget
{
    // Bytes that arrived inside a smaller frame, and the allowance of that frame. They go with their bytes.
    private static readonly ConditionalWeakTable<byte[], StrongBox<long>> heldBytes = new();

    private long left;
    private TavValue? unmeasured;
    private HashSet<string>? typeNames;

    /// <summary>A budget of <paramref name="allowance"/> bytes.</summary>
    public Budget(long allowance) => Restart(allowance);

    /// <summary>
    /// A tree decoded from a message has that message's allowance. Any other counts as the message that it would make:
    /// hardly any needs more than the floor, and is measured.
    /// </summary>
    internal Budget(TavValue? tree)
        : this(AllowanceOf(tree) ?? Limits.Floor) => unmeasured = AllowanceOf(tree) is null ? tree : null;

    /// <summary>What the budget started with.</summary>
    public long Allowance { get; private set; }

    /// <summary>What is left.</summary>
    public long Left => left;

    /// <summary>What a conversion of a message that arrived as <paramref name="sentLength"/> bytes may make.</summary>
    public static long AllowanceOf(int sentLength) => Limits.Floor + ((long)Limits.PerByte * Math.Max(sentLength, 0));

    /// <summary>
    /// Holds each later conversion of <paramref name="bytes"/>, by any way in, to <paramref name="allowance"/> when their
    /// own length would allow more: they were inflated from a frame whose budget that is.
    /// </summary>
    public static void HoldTo(byte[] bytes, long allowance)
    {
        if (allowance < AllowanceOf(bytes.Length))
        {
            heldBytes.AddOrUpdate(bytes, new StrongBox<long>(allowance));
        }
    }

    /// <summary>What a conversion of <paramref name="bytes"/> may make: by their length, or by the frame that held them.</summary>
    internal static long AllowanceOf(byte[]? bytes) =>
        bytes is not null && heldBytes.TryGetValue(bytes, out var held) ? held.Value : AllowanceOf(bytes?.Length ?? 0);

    /// <summary>The budget of a message that arrived as <paramref name="sentLength"/> bytes.</summary>
    public static Budget ForMessage(int sentLength) => new(AllowanceOf(sentLength));

    /// <exception cref="InvalidDataException">The budget does not cover <paramref name="bytes"/> more.</exception>
    public void Spend(long bytes)
    {
        left -= bytes;
        if (left < 0 && unmeasured is not null)
        {
            left += Limits.PerByte * SizeOf(unmeasured, new HashSet<string>(ReferenceEqualityComparer.Instance), depth: 0);
            unmeasured = null;
        }

        if (left < 0)
        {
            throw new InvalidDataException("The message expands to far more than its size.");
        }
    }

    /// <summary>Starts again with <paramref name="allowance"/>, for another message.</summary>
    internal Budget Restart(long allowance)
    {
        left = Allowance = allowance;
        unmeasured = null;
        typeNames?.Clear();
        return this;
    }

    /// <summary>Pays for a text of that many characters.</summary>
    internal void SpendOnText(long characters) => Spend(characters * sizeof(char));

    /// <summary>Pays for <paramref name="count"/> items of <paramref name="bytesPerItem"/> each, before room is kept for them.</summary>
    internal void SpendOnItems(int count, int bytesPerItem) => Spend((long)Math.Max(count, 0) * bytesPerItem);

    /// <summary>The value's text view, paid for if it is the JSON of a container.</summary>
    internal string TextOf(TavValue value)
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
    internal TavValue ForParsing(TavValue value)
    {
        if (value is TavString text)
        {
            SpendOnText(text.v.Length);
        }

        return value;
    }

    /// <summary>The text, about to be read as a number, paid for.</summary>
    internal string ForParsing(string text)
    {
        SpendOnText(text.Length);
        return text;
    }

    /// <summary>The text, about to be hashed as a key, paid for.</summary>
    internal string ForHashing(string key)
    {
        SpendOnText(key.Length);
        return key;
    }

    /// <summary>The value as the name of a type, paid for the first time that the message has it.</summary>
    internal string TypeNameOf(TavValue value)
    {
        string name = TextOf(value);
        if ((typeNames ??= []).Add(ForHashing(name)))
        {
            Spend(name.Contains('[') ? Limits.PerGenericTypeName : Limits.PerTypeName);
        }

        return name;
    }

    private static long? AllowanceOf(TavValue? tree) => tree switch
    {
        TavDocument { Allowance: > 0 } document => document.Allowance,
        TavArray { Allowance: > 0 } array => array.Allowance,
        _ => null,
    };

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
