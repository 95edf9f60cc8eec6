using System.Collections;

namespace Velmar.Tav;

/// <summary>Values under unique, case-sensitive names, in the order in which the names were first set.</summary>
public sealed class TavDocument(int capacity = 0) : TavValue, IEnumerable<TavElement>
{
    internal readonly List<TavElement> elements = new(capacity);
    private readonly Dictionary<string, int> elementsMap = new(capacity);

    /// <summary>What each conversion of this tree may make, when it was decoded from a message; 0 otherwise.</summary>
    internal long Allowance { get; set; }

    /// <summary>Whether a name was decoded from another kind of value, and so may be far longer than its bytes were.</summary>
    internal bool HasExpandedNames { get; set; }

    public int Count => elements.Count;

    public override TavTypes Type => TavTypes.Document;

    public override string AsString => ToString();

    public override TavDocument AsDocument => this;

    public override bool IsDocument => true;

    public TavElement this[int index] => elements[index];

    /// <summary>
    /// An absent name reads as null. A name that is set again keeps its position; null is stored as the null value.
    /// </summary>
    public TavValue? this[string name]
    {
        get => elementsMap.TryGetValue(name, out int index) ? elements[index].value : null;
        set
        {
            if (elementsMap.TryAdd(name, Count))
            {
                elements.Add(new TavElement(name, value));
            }
            else
            {
                elements[elementsMap[name]] = new TavElement(name, value);
            }
        }
    }

    /// <summary>Sets the element's name to its value, whether or not the name is new.</summary>
    public void Add(TavElement element) => this[element.name] = element.value;

    /// <summary>Takes the name out, if it is there, and closes the gap.</summary>
    public void Remove(string name)
    {
        if (!elementsMap.Remove(name, out int index))
        {
            return;
        }

        elements.RemoveAt(index);
        for (; index < Count; index++)
        {
            elementsMap[elements[index].name] = index;
        }
    }

    public bool Contains(string name) => elementsMap.ContainsKey(name);

    /// <summary>
    /// Patches one name and returns this document: null removes the name, a document is merged into a stored document name
    /// by name, and anything else replaces what was there.
    /// </summary>
    public TavDocument Merge(string name, TavValue? v)
    {
        Merge(name, v, depth: 0);
        return this;
    }

    public int GetInt(string name, int defaultValue = 0) => this[name] is { } v ? v.AsInt : defaultValue;

    public long GetLong(string name, long defaultValue = 0) => this[name] is { } v ? v.AsLong : defaultValue;

    public float GetFloat(string name, float defaultValue = 0) => this[name] is { } v ? v.AsFloat : defaultValue;

    public double GetDouble(string name, double defaultValue = 0) => this[name] is { } v ? v.AsDouble : defaultValue;

    public string? GetString(string name, string? defaultValue = null) => this[name] is { } v ? v.AsString : defaultValue;

    public bool GetBoolean(string name, bool defaultValue = false) => this[name] is { } v ? v.AsBoolean : defaultValue;

    public byte[]? GetBinary(string name, byte[]? defaultValue = null) => this[name] is { } v ? v.AsBinary : defaultValue;

    public TavArray? GetArray(string name, TavArray? defaultValue = null) => this[name] is { } v ? v.AsArray : defaultValue;

    public TavDocument? GetDocument(string name, TavDocument? defaultValue = null) =>
        this[name] is { } v ? v.AsDocument : defaultValue;

    public IEnumerator<TavElement> GetEnumerator() => elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Merge(string name, TavValue? v, int depth)
    {
        if (v is null || v.IsNull)
        {
            Remove(name);
        }
        else if (v is TavDocument patch && this[name] is TavDocument stored)
        {
            // Trees share their nodes, so the patch may be the very document that it changes: walk a copy.
            foreach (var element in patch.elements.ToArray())
            {
                stored.Merge(element.name, element.value, Nesting.Deeper(depth));
            }
        }
        else
        {
            this[name] = v;
        }
    }
}
