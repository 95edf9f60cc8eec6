using Velmar.Collection;
using Velmar.Common;

namespace Velmar.Ixo;

/// <summary>Listeners by event name, called in the order in which they were added.</summary>
public class EventEmitter
{
    // A listener that is switched off stays in its list, as a hole, until an emit of its name reaches it.
    private Dictionary<string, CachedList<EventListener>>? listeners;

    /// <summary>True when there is no listener. One that was switched off counts until the next emit of its name.</summary>
    public bool IsEmpty => listeners is null || listeners.Values.All(list => list.Count == 0);

    public EventListener On(string type, Action<EventArgs> listener) => On(type, listener, once: false);

    public EventListener Once(string type, Action<EventArgs> listener) => On(type, listener, once: true);

    /// <summary>Adds the listener, also when it is there already. An emit in progress does not call it.</summary>
    public EventListener On(string type, Action<EventArgs> listener, bool once)
    {
        var entry = new EventListener(this) { type = type, listener = listener, once = once, subscribed = true };
        (listeners ??= []).GetOrAdd(type, static _ => []).Add(entry);
        return entry;
    }

    /// <summary>The listener is not called again, not even by an emit in progress.</summary>
    public void Off(EventListener listener)
    {
        if (listener.emitter == this)
        {
            listener.subscribed = false;
        }
    }

    /// <summary>
    /// Calls the listeners of that name that were there when it began and are still there, until one sets
    /// <see cref="EventArgs.cancel"/>. One added meanwhile hears the next emit. A listener's failure ends the emit and
    /// reaches the caller.
    /// </summary>
    public void Emit(string type, object? data = null)
    {
        if (ListOf(type) is not { } list)
        {
            return;
        }

        EventArgs? args = null;

        // Over a snapshot: a listener that arms itself again cannot keep this emit going, and a nested emit that sweeps
        // the list cannot make this one skip a listener.
        foreach (var entry in list.ToArray())
        {
            if (!entry.subscribed)
            {
                list.Remove(entry);
                continue;
            }

            if (entry.once)
            {
                entry.subscribed = false;
                list.Remove(entry);
            }

            args ??= new EventArgs { type = type, data = data };
            entry.listener?.Invoke(args);
            if (args.cancel)
            {
                return;
            }
        }
    }

    /// <summary>Drops the listeners of that name; without a name, all of them. An emit in progress calls none of them.</summary>
    public void Clear(string? type = null)
    {
        var dropped = type is null ? listeners?.Values.SelectMany(static list => list) : ListOf(type);
        foreach (var entry in dropped ?? [])
        {
            entry.subscribed = false;
        }

        if (type is null)
        {
            listeners = null;
        }
        else
        {
            listeners?.Remove(type);
        }
    }

    private CachedList<EventListener>? ListOf(string type) => listeners?.GetValueOrDefault(type);
}
