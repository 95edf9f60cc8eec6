namespace Velmar.Tav;

/// <summary>A byte string. The array is shared, not copied; null is stored as an empty array.</summary>
public sealed class TavBinary(byte[]? v) : TavValue
{
    internal readonly byte[] v = v ?? [];

    public override TavTypes Type => TavTypes.Binary;

    public override string AsString => Convert.ToBase64String(v);

    public override byte[] AsBinary => v;

    public override bool IsBinary => true;

    public static implicit operator TavBinary(byte[]? v) => new(v);

    public static implicit operator byte[](TavBinary v) => v.v;
}
