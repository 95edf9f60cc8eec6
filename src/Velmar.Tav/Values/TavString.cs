namespace Velmar.Tav;

/// <summary>A text; null is stored as the empty text. Its other views are those of <see cref="StringExt"/>.</summary>
public sealed class TavString(string? v) : TavValue
{
    internal readonly string v = v ?? "";

    public override TavTypes Type => TavTypes.String;

    public override int AsInt => v.AsInt();

    public override long AsLong => v.AsLong();

    public override float AsFloat => v.AsFloat();

    public override double AsDouble => v.AsDouble();

    public override string AsString => v;

    public override bool AsBoolean => v.AsBoolean();

    public override byte[]? AsBinary => v.AsBinary();

    public override DateTime AsDateTime => UnixTime.ToDate(AsLong);

    public override bool IsString => true;

    public static implicit operator TavString(string? v) => new(v);

    public static implicit operator string(TavString v) => v.v;
}
