namespace Velmar.Tav;

/// <summary>A date, which reads as its whole milliseconds since the Unix epoch. Its clock reading is taken as UTC.</summary>
public sealed class TavDateTime(DateTime v) : TavValue
{
    internal readonly DateTime v = v;

    /// <summary>The first moment of the year 1.</summary>
    public TavDateTime()
        : this(DateTime.MinValue)
    {
    }

    public override TavTypes Type => TavTypes.DateTime;

    public override int AsInt => (int)AsLong;

    public override long AsLong => UnixTime.ToMilliseconds(v);

    public override float AsFloat => AsLong;

    public override double AsDouble => AsLong;

    public override string AsString => NumberText.Of(AsLong);

    public override bool AsBoolean => AsLong != 0;

    public override DateTime AsDateTime => v;

    public override bool IsDateTime => true;

    public static implicit operator TavDateTime(DateTime v) => new(v);

    public static implicit operator DateTime(TavDateTime v) => v.v;
}
