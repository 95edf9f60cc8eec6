namespace Velmar.Tav.Tests;

public enum Color
{
    Red = 1,
    Blue = -2,
}

public enum Narrow : byte
{
    One = 1,
}

public enum Wide : long
{
    Far = 1L << 40,
}

public struct Point
{
    public int X;
    public int Y;
}

public class Item
{
    public string? Name;
    public int Count;
}

/// <summary>A type of the game's at C#'s default visibility.</summary>
#pragma warning disable IDE0040 // The visibility that a game leaves out is the case.
sealed class Unlisted : Item;
#pragma warning restore IDE0040

public sealed class Weapon : Item
{
    public int Damage;
}

public sealed class Node
{
    public Node? Next;
    public Node? Other;

    public override string ToString() => "a node";
}

/// <summary>Equal to any other with equal members, and its text shows them.</summary>
public sealed record Linked
{
    public Linked? Next;
    public string? Name;
}

public sealed class Holder<T>
{
    public T? Value;
}

public sealed class Annotated
{
    [TavProp(alias = "n")]
    public string? Name { get; set; }

    [TavProp(ignore = true)]
    public int Secret { get; set; }

    [TavProp(alias = "")]
    public int Computed => 7;
}

/// <summary>Converts itself to whatever it is told to, and keeps what it is filled from.</summary>
public sealed class Custom : ITav
{
    public Func<O2TContext, TavValue> Convert = _ => TavNull.Null;
    public TavValue? Received;

    public TavValue ToTav(O2TContext ctx) => Convert(ctx);

    public void FromTav(TavValue v) => Received = v;
}

/// <summary>A member for every rule of the mapping.</summary>
public sealed class Everything
{
    public sbyte SByte;
    public byte Byte;
    public short Short;
    public ushort UShort;
    public int Int;
    public uint UInt;
    public long Long;
    public ulong ULong;
    public float Float;
    public double Double;
    public bool Flag;
    public string? Text;
    public byte[]? Bytes;
    public Color Color;
    public int? Maybe;
    public Point Point;
    public int[]? Numbers;
    public List<Item?>? Items;
    public Dictionary<int, string>? Names;
    public TavValue? Tree;
    public Everything? Inner;
}
