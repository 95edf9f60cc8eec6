using Velmar.Common;

namespace Velmar.Ixo;

/// <summary>Listeners by event name, called in the order in which they were added.</summary>
public class EventEmitter
{
    // A listener that is switched off leaves a hole, so that an emit in progress keeps its place.
    private Dictionary<string, List<EventListener?>>? listeners;

    /// <summary>True when there is no listener. One that was switched off counts until the next emit of its name.</summary>
    public bool IsEmpty => listeners is null || listeners.Values.All(list => list.Count == 0);

    public EventListener On(string type, Action<EventArgs> listener) => On(type, listener, once: false);

    public EventListener Once(string type, Action<EventArgs> listener) => On(type, listener, once: true);

    /// <summary>Adds the listener, also when it is there already.</summary>
    public EventListener On(string type, Action<EventArgs> listener, bool once)
    {
        var entry = new EventListener(this) { type = type, listener = listener, once = once };
        (listeners ??= []).GetOrAdd(type, static _ => []).Add(entry);
        return entry;
    }

    /// <summary>The listener is not called again, not even by an emit in progress.</summary>
    public void Off(EventListener listener)
    {
        if (ListOf(listener.type) is { } list && list.IndexOf(listener) is >= 0 and var index)
        {
            list[index] = null;
        }
    }

    /// <summary>
    /// Calls the listeners of that name, those added meanwhile too, until one sets <see cref="EventArgs.cancel"/>.
    /// A listener's failure ends the emit and reaches the caller.
    /// </summary>
    public void Emit(string type, object? data = null)
    {
        var list = ListOf(type);
        EventArgs? args = null;
        for (int i = 0; i < list?.Count && args is not { cancel: true }; i++)
        {
            var entry = list[i];
            if (entry is null or { once: true })
            {
                list.RemoveAt(i--);
            }

            entry?.listener?.Invoke(args ??= new EventArgs { type = type, data = data });
        }
    }

    /// <summary>Drops the listeners of that name; without a name, all of them.</summary>
    public void Clear(string? type = null)
    {
        if (type is null)
        {
            listeners = null;
        }
        else
        {
            listeners?.Remove(type);
        }
    }

    private List<EventListener?>? ListOf(string type) => listeners?.GetValueOrDefault(type);
}
