using Velmar.Host;

namespace VelmarNative;

public enum EventName
{
    Login = 0,
}

/// <summary>The bridge's events. Each argument type has listeners of its own.</summary>
public static class EventEmitter<T>
{
    private static readonly Dictionary<EventName, CallList<Action<T>>> EventList = [];

    /// <summary>Appends a listener, even one that is there already.</summary>
    public static void On(EventName eventName, Action<T> listener)
    {
        // Its removals wait: a listener switched off during an emit still hears that one, and no later one.
        EventList.TryAdd(eventName, new(removalWaits: true));
        EventList[eventName].Add(listener);
    }

    /// <summary>Removes the first listener that equals this one, from the next emit on.</summary>
    public static void Off(EventName eventName, Action<T> listener)
    {
        if (EventList.TryGetValue(eventName, out var listeners)
            && listeners.Entries.FirstOrDefault(entry => entry.Item == listener) is { } found)
        {
            found.Remove();
            if (listeners.Count == 0)
            {
                EventList.Remove(eventName);
            }
        }
    }

    /// <summary>
    /// Calls the listeners that there are when it begins, in order; one added meanwhile hears the next emit. One that
    /// fails is logged, and the others still hear.
    /// </summary>
    public static void Emit(EventName eventName, T args) =>
        EventList.GetValueOrDefault(eventName)?.Walk(
            listener => listener(args),
            failure => Log.Error($"EventEmitter: Error in event '{eventName}' listener: {FailureText.Message(failure)}"));

    public static bool HasListeners(EventName eventName) => EventList.ContainsKey(eventName);
}
