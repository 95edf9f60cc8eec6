using System.Collections;

namespace Velmar.Tav;

/// <summary>A list of values, which it shares and does not copy. A missing value is stored as the null value.</summary>
public sealed class TavArray(int capacity = 0) : TavValue, IEnumerable<TavValue>
{
    internal readonly List<TavValue> values = new(capacity);

    /// <summary>What each conversion of this tree may make, when it was decoded from a message; 0 otherwise.</summary>
    internal long Allowance { get; set; }

    public int Count => values.Count;

    public override TavTypes Type => TavTypes.Array;

    public override string AsString => ToString();

    public override TavArray AsArray => this;

    public override bool IsArray => true;

    /// <summary>Past the end, reading gives null and writing first pads the array with null values.</summary>
    public TavValue? this[int index]
    {
        get => index < Count ? values[index] : null;
        set
        {
            while (Count <= index)
            {
                values.Add(TavNull.Null);
            }

            values[index] = value ?? TavNull.Null;
        }
    }

    public void Add(TavValue? v) => values.Add(v ?? TavNull.Null);

    public void RemoveAt(int index) => values.RemoveAt(index);

    public IEnumerator<TavValue> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
