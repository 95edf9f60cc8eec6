using Velmar.Host;

namespace Velmar.Common;

/// <summary>
/// Actions that run by descending priority, and within one priority in the order in which they were added. It is the
/// main thread's.
/// </summary>
public sealed class PriorityEvent
{
    private CallList<Item>? handles;
    private bool dirty = true;

    public void Add(Action action) => Add(action, 0);

    public void Add(Action action, int priority)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainThread.Require("Updater's lists");
        (handles ??= new(removalWaits: true)).Add(new Item(action, priority));
        dirty = true;
    }

    /// <summary>Removes the first item that is bound to the same object and function as <paramref name="action"/>.</summary>
    public void Remove(Action action) => RemoveFirst(action, priority: null);

    /// <summary>
    /// Removes the first item that equals <paramref name="action"/>, whatever its priority. The priority only decides
    /// for a joined action that shares no more than its last member with it.
    /// </summary>
    public void Remove(Action action, int priority) => RemoveFirst(action, priority);

    public void Clear()
    {
        MainThread.Require("Updater's lists");
        handles?.Clear();
    }

    /// <summary>
    /// Calls the actions that are in the list now: adding and removing take effect at the next raise. An action's failure
    /// is logged, and the others still run. A raise of an unchanged list neither sorts nor allocates.
    /// </summary>
    public void Invoke()
    {
        if (handles is not { Count: > 0 })
        {
            return;
        }

        // Not while it is raised already: the raise under way walks the present order.
        if (dirty && !handles.IsWalked)
        {
            handles.Sort(static (a, b) => b.priority.CompareTo(a.priority));
            dirty = false;
        }

        handles.Walk(static item => item.action());
    }

    private void RemoveFirst(Action action, int? priority)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainThread.Require("Updater's lists");
        handles?.Entries.FirstOrDefault(entry => Matches(entry.Item))?.Remove();

        bool Matches(Item item)
        {
            bool sameIdentity = ReferenceEquals(item.action.Target, action.Target) && item.action.Method == action.Method;
            return item.action == action || (sameIdentity && (priority is null || priority == item.priority));
        }
    }

    private sealed record Item(Action action, int priority);
}
