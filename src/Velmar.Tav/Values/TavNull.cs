namespace Velmar.Tav;

/// <summary>The value that stands for "nothing" inside a tree. All null values are equal.</summary>
public sealed class TavNull : TavValue, IEquatable<TavNull>
{
    /// <summary>The shared instance, which containers store in place of a missing value.</summary>
    public static readonly TavNull Null = new();

    public override TavTypes Type => TavTypes.Null;

    public override bool IsNull => true;

    public bool Equals(TavNull? other) => other is not null;

    public override bool Equals(object? obj) => obj is TavNull;

    public override int GetHashCode() => 0;
}
