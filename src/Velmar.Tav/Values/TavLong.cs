/*
 * Holds one immutable 64-bit integer and derives the number, text, truth and date views from it,
 * of which the narrower ones can lose part of the value.
 */
namespace Velmar.Tav;

/// <summary>A signed 64-bit integer.</summary>
public sealed class TavLong(long v) : TavValue
{
    internal readonly long v = v;

    public override TavTypes Type => TavTypes.Long;

    public override int AsInt => (int)v;

    public override long AsLong => v;

    public override float AsFloat => v;

    /// <summary>
    /// Exact up to 2^53 in magnitude; beyond that it may round, as 9007199254740993 reads as
    /// 9007199254740992.
    /// </summary>
    public override double AsDouble => v;

    public override string AsString => NumberText.Of(v);

    public override bool AsBoolean => v != 0;

    public override DateTime AsDateTime => UnixTime.ToDate(v);

    public override bool IsLong => true;

    public static implicit operator TavLong(long v) => new(v);

    /// <summary>Keeps the bits: from 2^63 on the value is negative.</summary>
    public static implicit operator TavLong(ulong v) => new((long)v);

    public static implicit operator long(TavLong v) => v.v;
}
