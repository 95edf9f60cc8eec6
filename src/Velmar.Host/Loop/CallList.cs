using System.Buffers;

namespace Velmar.Host;

/// <summary>
/// The one way in which the engine and its libraries walk callbacks and items. A pass walks the entries that were there
/// when it began: what is added meanwhile waits for the next pass, and what is removed meanwhile is not reached. Each
/// failure is logged, and the pass goes on. Adding and removing take constant time, and a removed entry gives back its
/// place at once.
/// </summary>
/// <remarks>
/// The entries form a chain. A removed entry keeps its link onward, so that a pass standing on it still finds the rest;
/// an entry that a pass began without is known by its number, which is higher than any of that pass's. A pass of a list
/// whose removals wait walks the entries of its start from a copy instead, so that what is removed meanwhile leaves the
/// chain at once and the next search of the list does not walk over it.
/// </remarks>
internal sealed class CallList<T>
{
    // Set for a list that any thread may fill, as the queues onto the main thread are: it guards the chain, not the calls.
    private readonly Lock? _lock;
    private readonly bool _removalWaits;
    private Entry? _first;
    private Entry? _last;
    private long _added;
    private int _passes;

    // Removed during a pass of a list whose removals wait: out of the chain, but reached by the passes under way, whose
    // copies hold them; their items go after those passes.
    private List<Entry>? _leaving;

    /// <param name="shared">Whether threads other than the walking one add and remove entries.</param>
    /// <param name="removalWaits">
    /// Whether an entry removed during a pass is still reached by it, as for lists whose contract is a snapshot.
    /// </param>
    public CallList(bool shared = false, bool removalWaits = false) =>
        (_lock, _removalWaits) = (shared ? new Lock() : null, removalWaits);

    public int Count { get; private set; }

    /// <summary>Whether a pass is under way.</summary>
    public bool IsWalked
    {
        get
        {
            using var guard = Guard();
            return _passes > 0;
        }
    }

    /// <summary>Stands for the entries added so far: <see cref="Walk(Action{T}, long, Action{Exception})"/> can be held to them.</summary>
    public long Mark
    {
        get
        {
            using var guard = Guard();
            return _added;
        }
    }

    /// <summary>The entries in their order, from the first. Only for a list that no other thread changes.</summary>
    public IEnumerable<Entry> Entries
    {
        get
        {
            for (var entry = _first; entry is not null; entry = entry.Next)
            {
                if (entry.IsListed)
                {
                    yield return entry;
                }
            }
        }
    }

    /// <summary>Runs one call, so that its failure becomes an exception line and the caller goes on.</summary>
    public static void Run(Action<T> call, T item, Action<Exception>? failed = null)
    {
        try
        {
            call(item);
        }
        catch (Exception failure) when (failed is not null)
        {
            CallList<Exception>.Run(failed, failure);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    /// <summary>
    /// Calls the handlers of an event one by one, as <see cref="Run"/> calls one: a failing handler keeps none of the others
    /// from hearing. They are those of the moment the raise began.
    /// </summary>
    public static void Raise(Action<T>? handlers, T item, Action<Exception>? failed = null)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Run(handler, item, failed);
        }
    }

    /// <summary>Adds the item at the end.</summary>
    public Entry Add(T item)
    {
        using var guard = Guard();
        return Link(new Entry(this, item, ++_added), _last);
    }

    /// <summary>
    /// Adds the item after the last entry that it does not go before: the entries at the end for which
    /// <paramref name="goesBefore"/> is true stay behind it.
    /// </summary>
    public Entry Add(T item, Func<T, bool> goesBefore)
    {
        using var guard = Guard();
        var after = _last;
        while (after is not null && goesBefore(after.Item))
        {
            after = after.Previous;
        }

        return Link(new Entry(this, item, ++_added), after);
    }

    public void Clear()
    {
        using var guard = Guard();
        for (var entry = _first; entry is not null; entry = entry.Next)
        {
            Remove(entry);
        }
    }

    /// <summary>Calls every entry that was there when the pass began and still is.</summary>
    public void Walk(Action<T> call, Action<Exception>? failed = null) => Walk(call, long.MaxValue, failed);

    /// <summary>As <see cref="Walk(Action{T}, Action{Exception})"/>, held to the entries up to the mark.</summary>
    public void Walk(Action<T> call, long mark, Action<Exception>? failed = null) =>
        Pass(static (call, _, item) => Go(call, item), call, mark, take: false, failed);

    /// <summary>As <see cref="Walk(Action{T}, Action{Exception})"/>, with each item's entry, by which it can leave.</summary>
    public void Walk(Action<T, Entry> call, long mark = long.MaxValue, Action<Exception>? failed = null) =>
        Pass(static (call, entry, item) => Go(call, item, entry), call, mark, take: false, failed);

    /// <summary>As <see cref="Walk(Action{T}, Action{Exception})"/>, until a call returns false. A call that fails does not end it.</summary>
    public void Walk(Func<T, bool> call, Action<Exception>? failed = null) =>
        Pass(static (call, _, item) => call(item), call, long.MaxValue, take: false, failed);

    /// <summary>As <see cref="Walk(Action{T}, long, Action{Exception})"/>, taking each entry out before its call.</summary>
    public void Drain(Action<T> call, long mark = long.MaxValue, Action<Exception>? failed = null) =>
        Pass(static (call, _, item) => Go(call, item), call, mark, take: true, failed);

    /// <summary>Orders the entries, equal ones keeping their order.</summary>
    /// <exception cref="InvalidOperationException">A pass is under way, and stands on the present order.</exception>
    public void Sort(Comparison<T> comparison)
    {
        using var guard = Guard();
        if (_passes > 0)
        {
            throw new InvalidOperationException("A list is not ordered while it is walked.");
        }

        var entries = Entries.ToList();
        var sorted = entries.Order(Comparer<Entry>.Create((one, other) => comparison(one.Item, other.Item))).ToList();
        if (entries.SequenceEqual(sorted))
        {
            return;
        }

        (_first, _last, Count) = (null, null, 0);
        foreach (var entry in sorted)
        {
            entry.Previous = entry.Next = null;
            Link(entry, _last);
        }
    }

    private void Pass<TCall>(Func<TCall, Entry, T, bool> run, TCall call, long mark, bool take, Action<Exception>? failed)
    {
        Entry? entry;
        Entry[]? begun = null;
        int count = 0;
        using (Guard())
        {
            entry = _first;
            mark = Math.Min(mark, _added);
            _passes++;
            if (_removalWaits)
            {
                (begun, count) = (ArrayPool<Entry>.Shared.Rent(Count), 0);
                for (; entry is not null; entry = entry.Next)
                {
                    begun[count++] = entry;
                }
            }
        }

        try
        {
            if (begun is not null)
            {
                for (int next = 0; next < count; next++)
                {
                    if (!Visit(begun[next], run, call, mark, take, failed))
                    {
                        return;
                    }
                }
            }

            while (begun is null && entry is not null && Visit(entry, run, call, mark, take, failed))
            {
                // Read after the call: the entry may have gone during it, and then kept its link onward.
                using var guard = Guard();
                entry = entry.Next;
            }
        }
        finally
        {
            if (begun is not null)
            {
                Array.Clear(begun, 0, count);
                ArrayPool<Entry>.Shared.Return(begun);
            }

            using var guard = Guard();
            if (--_passes == 0 && _leaving is { Count: > 0 } leaving)
            {
                foreach (var gone in leaving)
                {
                    (gone.Item, gone.IsLeaving) = (default!, false);
                }

                // A crowd removed in one pass gives back its room too.
                _leaving = leaving.Capacity > 1024 ? null : leaving;
                _leaving?.Clear();
            }
        }
    }

    // Whether the pass goes on.
    private bool Visit<TCall>(
        Entry entry, Func<TCall, Entry, T, bool> run, TCall call, long mark, bool take, Action<Exception>? failed)
    {
        bool due;
        T item;
        using (Guard())
        {
            (due, item) = ((entry.IsListed || entry.IsLeaving) && entry.Number <= mark, entry.Item);
            if (due && take && entry.IsListed)
            {
                Unlink(entry);
                entry.Item = default!;
            }
        }

        return !due || Call(run, call, entry, item, failed);
    }

    private static bool Go(Action<T> call, T item)
    {
        call(item);
        return true;
    }

    private static bool Go(Action<T, Entry> call, T item, Entry entry)
    {
        call(item, entry);
        return true;
    }

    private static bool Call<TCall>(Func<TCall, Entry, T, bool> run, TCall call, Entry entry, T item, Action<Exception>? failed)
    {
        try
        {
            return run(call, entry, item);
        }
        catch (Exception failure) when (failed is not null)
        {
            CallList<Exception>.Run(failed, failure);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }

        return true;
    }

    private Entry Link(Entry entry, Entry? after)
    {
        var before = after is null ? _first : after.Next;
        (entry.Previous, entry.Next) = (after, before);
        SetNext(after, entry);
        SetPrevious(before, entry);
        entry.IsListed = true;
        Count++;
        return entry;
    }

    // Of no entry: the ends of the chain.
    private void SetNext(Entry? of, Entry? next)
    {
        if (of is null)
        {
            _first = next;
        }
        else
        {
            of.Next = next;
        }
    }

    private void SetPrevious(Entry? of, Entry? previous)
    {
        if (of is null)
        {
            _last = previous;
        }
        else
        {
            of.Previous = previous;
        }
    }

    private void Remove(Entry entry)
    {
        using var guard = Guard();
        if (!entry.IsListed)
        {
            return;
        }

        Unlink(entry);
        if (_removalWaits && _passes > 0)
        {
            entry.IsLeaving = true;
            (_leaving ??= []).Add(entry);
        }
        else
        {
            // The item goes, with whatever it holds.
            entry.Item = default!;
        }
    }

    private void Unlink(Entry entry)
    {
        SetNext(entry.Previous, entry.Next);
        SetPrevious(entry.Next, entry.Previous);

        // The link onward stays for a pass that stands here.
        entry.Previous = null;
        entry.IsListed = false;
        Count--;
    }

    private Scope Guard() => new(_lock);

    private readonly ref struct Scope
    {
        private readonly Lock? _held;

        public Scope(Lock? held)
        {
            _held = held;
            _held?.Enter();
        }

        public void Dispose() => _held?.Exit();
    }

    /// <summary>One place in the list, which takes its item out again in constant time.</summary>
    public sealed class Entry
    {
        private readonly CallList<T> _list;

        internal Entry(CallList<T> list, T item, long number) => (_list, Item, Number) = (list, item, number);

        public T Item { get; internal set; }

        /// <summary>True until it is removed.</summary>
        public bool IsListed { get; internal set; }

        // Removed, but still reached by the passes under way.
        internal bool IsLeaving { get; set; }

        internal long Number { get; }

        internal Entry? Next { get; set; }

        internal Entry? Previous { get; set; }

        public void Remove() => _list.Remove(this);
    }
}
