/*
 * Wraps a bool as a tree value; the wider numeric readings all go through AsInt, so 1 and 0 are
 * decided in one place.
 */
namespace Velmar.Tav;

/// <summary>A truth value, which reads as the number 1 or 0.</summary>
public sealed class TavBoolean(bool v) : TavValue
{
    /// <summary>
    /// Hides the constructor parameter of the same name from the members below.
    /// </summary>
    internal readonly bool v = v;

    public override TavTypes Type => TavTypes.Boolean;

    public override int AsInt => v ? 1 : 0;

    public override long AsLong => AsInt;

    public override float AsFloat => AsInt;

    public override double AsDouble => AsInt;

    public override string AsString => v ? "true" : "false";

    public override bool AsBoolean => v;

    public override bool IsBoolean => true;

    public static implicit operator TavBoolean(bool v) => new(v);

    public static implicit operator bool(TavBoolean v) => v.v;
}
