/*
 * Holds one immutable 32-bit integer, into which the implicit conversions also bring the narrower
 * integers, uint and int-based enumerations, so the type a number came from is not kept.
 */
namespace Velmar.Tav;

/// <summary>A signed 32-bit integer.</summary>
public sealed class TavInt(int v) : TavValue
{
    internal readonly int v = v;

    public override TavTypes Type => TavTypes.Int;

    public override int AsInt => v;

    public override long AsLong => v;

    /// <summary>
    /// A float has 24 significant bits, so larger magnitudes may round: 16777217 reads as 16777216.
    /// </summary>
    public override float AsFloat => v;

    public override double AsDouble => v;

    public override string AsString => NumberText.Of(v);

    public override bool AsBoolean => v != 0;

    /// <summary>
    /// An int binds to the long overload of ToDate, so nothing is rounded; the range reaches about
    /// 24 days either side of the epoch.
    /// </summary>
    public override DateTime AsDateTime => UnixTime.ToDate(v);

    public override bool IsInt => true;

    public static implicit operator TavInt(int v) => new(v);

    public static implicit operator TavInt(byte v) => new(v);

    public static implicit operator TavInt(sbyte v) => new(v);

    public static implicit operator TavInt(short v) => new(v);

    public static implicit operator TavInt(ushort v) => new(v);

    /// <summary>Keeps the bits: from 2^31 on the value is negative.</summary>
    public static implicit operator TavInt(uint v) => new((int)v);

    /// <exception cref="InvalidCastException">The enumeration is not based on <see cref="int"/>.</exception>
    public static implicit operator TavInt(Enum v) => new((int)(object)v);

    public static implicit operator int(TavInt v) => v.v;
}
