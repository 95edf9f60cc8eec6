namespace Velmar.Tav;

/// <summary>
/// A node of a value tree. Every kind can be read through every view, so that a reader never fails on an unexpected kind:
/// what does not convert gives 0, false, the empty text, null or the Unix epoch.
/// </summary>
public abstract partial class TavValue
{
    protected TavValue()
    {
    }

    public virtual TavTypes Type => TavTypes.Invalid;

    /// <summary>A long gives its low 32 bits. A float is cut toward zero and saturates; NaN gives 0.</summary>
    public virtual int AsInt => 0;

    /// <summary>A float is cut toward zero and saturates; NaN gives 0.</summary>
    public virtual long AsLong => 0;

    public virtual float AsFloat => 0;

    public virtual double AsDouble => 0;

    /// <summary>The same text under every locale. Bytes give Base64, containers their compact JSON.</summary>
    public virtual string AsString => "";

    public virtual bool AsBoolean => false;

    public virtual byte[]? AsBinary => null;

    /// <summary>A number counts milliseconds since the Unix epoch and gives a UTC date.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The date lies outside the years 1 to 9999.</exception>
    public virtual DateTime AsDateTime => DateTime.UnixEpoch;

    public virtual TavDocument? AsDocument => null;

    public virtual TavArray? AsArray => null;

    public virtual bool IsNull => false;

    public virtual bool IsInt => false;

    public virtual bool IsLong => false;

    public virtual bool IsFloat => false;

    public virtual bool IsDouble => false;

    public virtual bool IsString => false;

    public virtual bool IsBoolean => false;

    public virtual bool IsBinary => false;

    public virtual bool IsDateTime => false;

    public virtual bool IsDocument => false;

    public virtual bool IsArray => false;

    /// <summary>The value as compact JSON.</summary>
    public override string ToString() => TavUtils.T2J(this, format: false);
}
