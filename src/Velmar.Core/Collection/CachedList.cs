using System.Collections;

namespace Velmar.Collection;

/// <summary>A list that hands out one array snapshot until its next change, so it can be changed while it is walked.</summary>
public class CachedList<T> : IEnumerable<T>
{
    private readonly List<T> list = [];
    private T[]? cache;

    public int Count => list.Count;

    public T this[int index]
    {
        get => list[index];
        set
        {
            list[index] = value;
            cache = null;
        }
    }

    public void Add(T item)
    {
        list.Add(item);
        cache = null;
    }

    /// <summary>Removes the first equal element. The snapshot stays when there is none.</summary>
    public bool Remove(T item)
    {
        bool removed = list.Remove(item);
        if (removed)
        {
            cache = null;
        }

        return removed;
    }

    public void RemoveAt(int index)
    {
        list.RemoveAt(index);
        cache = null;
    }

    public void Clear()
    {
        list.Clear();
        cache = null;
    }

    /// <summary>Orders the elements. Equal ones keep their present order.</summary>
    public void Sort(Comparison<T> comparison)
    {
        T[] sorted = [.. list.Order(Comparer<T>.Create(comparison))];
        Clear();
        list.AddRange(sorted);
    }

    /// <summary>The snapshot. It is shared: read it and never change it.</summary>
    public T[] ToArray() => cache ??= [.. list];

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
