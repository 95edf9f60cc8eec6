/*
 * Supplies random input for property tests as CsCheck generators: value trees, documents and
 * filled objects. Text and Scalar give the leaves; Value, Array and Document call each other to
 * nest them to a given depth, and Object fills an Everything from the same pieces. Static
 * initializers run in textual order, so Words, Text and Scalar must stay above the properties
 * built from them.
 */
using CsCheck;

namespace Velmar.Tav.Tests;

internal static class Generate
{
    // Few enough to repeat often, and among them the keys of members, so that documents hit them and texts refer to keys.
    private static readonly string[] Words =
        [.. Reflect.TypeInfo.Of<Everything>().propMap.Keys, "name", "count", "x", "", "-12", "1.5", "AQID", "false"];

    /// <summary>
    /// Both bounds of Gen.Int are inclusive, hence Length - 1. The second choice gives up to four
    /// characters from NUL to U+0400, so controls and characters beyond Latin-1 come up.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.Int[0, Words.Length - 1].Select(index => Words[index]),
        Gen.String[Gen.Char['\0', '\u0400'], 0, 4]);

    private static readonly Gen<TavValue> Scalar = Gen.OneOf(
        Gen.Const<TavValue>(TavNull.Null),
        Gen.Int.Select(v => (TavValue)v),
        Gen.Long.Select(v => (TavValue)v),
        Gen.Float.Select(v => (TavValue)v),
        Gen.Double.Select(v => (TavValue)v),
        Gen.Bool.Select(v => (TavValue)v),
        Gen.Byte.Array[0, 4].Select(v => (TavValue)v),
        Gen.DateTime.Select(v => (TavValue)v),
        Text.Select(v => (TavValue)v));

    public static Gen<TavValue> Trees { get; } = Value(depth: 3);

    public static Gen<TavValue> Documents { get; } = Document(Value(depth: 2));

    /// <summary>
    /// Two levels: the outer object holds an inner one, whose own Inner is null.
    /// </summary>
    public static Gen<Everything> Objects { get; } = Object(Object(Gen.Const((Everything?)null))!);

    /// <summary>
    /// Each step down spends one level, so Value(3) puts at most three containers around a scalar.
    /// </summary>
    private static Gen<TavValue> Value(int depth) =>
        depth == 0 ? Scalar : Gen.OneOf(Scalar, Array(Value(depth - 1)), Document(Value(depth - 1)));

    private static Gen<TavValue> Array(Gen<TavValue> item) => item.List[0, 4].Select(items =>
    {
        // Made inside Select, so that samples do not share a mutable array.
        var array = new TavArray();
        items.ForEach(array.Add);
        return (TavValue)array;
    });

    private static Gen<TavValue> Document(Gen<TavValue> value) =>
        Gen.Select(Text, value, (name, v) => new TavElement(name, v)).List[0, 8].Select(elements =>
        {
            var document = new TavDocument();
            elements.ForEach(document.Add);
            return (TavValue)document;
        });

    private static Gen<Everything> Object(Gen<Everything?> inner)
    {
        // Null() is applied twice: an item may be null, and so may the whole list.
        var items = Gen.Select(Text, Gen.Int, (name, count) => new Item { Name = name, Count = count }).Null().List[0, 4].Null();
        var names = Gen.Dictionary(Gen.Int, Text)[0, 3].Null();
        // One long feeds the members from SByte to ULong by truncation: 257 gives Byte 1 and Short
        // 257.
        return Gen.Select(Gen.Long, Gen.Double, Text.Null(), Gen.Byte.Array[0, 4].Null(), items, names, Value(1), inner,
            (bits, real, text, bytes, list, map, tree, next) => new Everything
            {
                SByte = (sbyte)bits,
                Byte = (byte)bits,
                Short = (short)bits,
                UShort = (ushort)bits,
                Int = (int)bits,
                UInt = (uint)bits,
                Long = bits,
                ULong = (ulong)bits,
                Float = (float)real,
                Double = real,
                Flag = bits > 0,
                Text = text,
                Bytes = bytes,
                Color = (Color)bits,
                Maybe = bytes?.Length,
                Point = new Point { X = (int)bits, Y = 1 },
                Numbers = bytes?.Select(b => -b).ToArray(),
                Items = list,
                Names = map,
                Tree = tree,
                Inner = next,
            });
    }
}
