namespace Velmar.Tav;

/// <summary>A named value of a document. A missing value is stored as the null value.</summary>
public readonly struct TavElement(string name, TavValue? value)
{
    /// <summary>The element that has neither name nor value.</summary>
    public static readonly TavElement Empty;

    public readonly string name = name;
    public readonly TavValue value = value ?? TavNull.Null;

    public override string ToString() => $"\"{name}\": {TavUtils.T2J(value, format: false)}";
}
