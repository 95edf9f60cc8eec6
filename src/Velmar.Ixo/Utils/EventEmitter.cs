using Velmar.Common;
using Velmar.Host;

namespace Velmar.Ixo;

/// <summary>Listeners by event name, called in the order in which they were added.</summary>
public class EventEmitter
{
    private Dictionary<string, Listeners>? listeners;

    /// <summary>True when there is no listener. One that was switched off counts until the next emit of its name.</summary>
    public bool IsEmpty => listeners is null || listeners.Values.All(static list => list.Live.Count + list.SwitchedOff == 0);

    public EventListener On(string type, Action<EventArgs> listener) => On(type, listener, once: false);

    public EventListener Once(string type, Action<EventArgs> listener) => On(type, listener, once: true);

    /// <summary>Adds the listener, also when it is there already. An emit in progress does not call it.</summary>
    public EventListener On(string type, Action<EventArgs> listener, bool once)
    {
        var entry = new EventListener(this) { type = type, listener = listener, once = once };
        entry.place = (listeners ??= []).GetOrAdd(type, static _ => new Listeners()).Live.Add(entry);
        return entry;
    }

    /// <summary>The listener is not called again, not even by an emit in progress, and its place is given back.</summary>
    public void Off(EventListener listener)
    {
        if (listener.emitter == this && listener.place is { IsListed: true } place)
        {
            place.Remove();
            if (ListOf(listener.type) is { } list)
            {
                list.SwitchedOff++;
            }
        }
    }

    /// <summary>
    /// Calls the listeners of that name that were there when it began and are still there, until one sets
    /// <see cref="EventArgs.cancel"/>. One added meanwhile hears the next emit. A listener's failure is logged, and the
    /// others still hear.
    /// </summary>
    public void Emit(string type, object? data = null)
    {
        if (ListOf(type) is not { } list)
        {
            return;
        }

        list.SwitchedOff = 0;
        EventArgs? args = null;
        list.Live.Walk(
            entry =>
            {
                if (entry.once)
                {
                    entry.place?.Remove();
                }

                args ??= new EventArgs { type = type, data = data };
                entry.listener?.Invoke(args);
                return !args.cancel;
            },
            static failure => Logger.Error(failure));
    }

    /// <summary>Drops the listeners of that name; without a name, all of them. An emit in progress calls none of them.</summary>
    public void Clear(string? type = null)
    {
        Listeners?[] dropped = type is null ? [.. listeners?.Values ?? Enumerable.Empty<Listeners>()] : [ListOf(type)];
        foreach (var list in dropped)
        {
            list?.Live.Clear();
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

    private Listeners? ListOf(string type) => listeners?.GetValueOrDefault(type);

    private sealed class Listeners
    {
        public readonly CallList<EventListener> Live = new();

        // Switched off since the last emit of the name.
        public int SwitchedOff;
    }
}
