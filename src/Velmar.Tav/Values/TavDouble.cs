/*
 * Holds one immutable double and computes its number, text, truth and date views from it, with
 * implicit conversions in both directions.
 */
namespace Velmar.Tav;

/// <summary>A 64-bit floating-point number.</summary>
public sealed class TavDouble(double v) : TavValue
{
    internal readonly double v = v;

    public override TavTypes Type => TavTypes.Double;

    public override int AsInt => (int)v;

    public override long AsLong => (long)v;

    public override float AsFloat => (float)v;

    public override double AsDouble => v;

    public override string AsString => NumberText.Of(v);

    /// <summary>
    /// NaN differs from 0 and so reads as true, while -0.0 equals 0 and reads as false.
    /// </summary>
    public override bool AsBoolean => v != 0;

    public override DateTime AsDateTime => UnixTime.ToDate(v);

    public override bool IsDouble => true;

    public static implicit operator TavDouble(double v) => new(v);

    public static implicit operator double(TavDouble v) => v.v;
}
