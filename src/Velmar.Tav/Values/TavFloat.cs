/*
 * Wraps one immutable float, from which its number, text, truth and date views are computed on
 * demand.
 */
namespace Velmar.Tav;

/// <summary>A 32-bit floating-point number.</summary>
public sealed class TavFloat(float v) : TavValue
{
    internal readonly float v = v;

    public override TavTypes Type => TavTypes.Float;

    public override int AsInt => (int)v;

    public override long AsLong => (long)v;

    public override float AsFloat => v;

    /// <summary>
    /// Widening is exact, so it exposes the float's own rounding: 0.1f reads as about 0.100000001.
    /// </summary>
    public override double AsDouble => v;

    public override string AsString => NumberText.Of(v);

    public override bool AsBoolean => v != 0;

    /// <summary>
    /// The float widens to double here, which selects the overload of ToDate that rounds.
    /// </summary>
    public override DateTime AsDateTime => UnixTime.ToDate(v);

    public override bool IsFloat => true;

    public static implicit operator TavFloat(float v) => new(v);

    public static implicit operator float(TavFloat v) => v.v;
}
