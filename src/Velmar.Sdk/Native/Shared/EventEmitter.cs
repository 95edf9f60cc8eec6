using Velmar.Host;

namespace VelmarNative;

public enum EventName
{
    Login = 0,
}

/// <summary>The bridge's events. Each argument type has listeners of its own.</summary>
public static class EventEmitter<T>
{
    private static readonly Dictionary<EventName, List<Action<T>>> EventList = [];

    /// <summary>Appends a listener, even one that is there already.</summary>
    public static void On(EventName eventName, Action<T> listener)
    {
        EventList.TryAdd(eventName, []);
        EventList[eventName].Add(listener);
    }

    /// <summary>Removes the first listener that equals this one.</summary>
    public static void Off(EventName eventName, Action<T> listener)
    {
        if (EventList.TryGetValue(eventName, out var listeners) && listeners.Remove(listener) && listeners.Count == 0)
        {
            EventList.Remove(eventName);
        }
    }

    /// <summary>Calls the listeners that there are now, in order. One that fails is logged, and the others still hear.</summary>
    public static void Emit(EventName eventName, T args)
    {
        foreach (var listener in EventList.GetValueOrDefault(eventName)?.ToArray() ?? [])
        {
            try
            {
                listener(args);
            }
            catch (Exception failure)
            {
                Log.Error($"EventEmitter: Error in event '{eventName}' listener: {FailureText.Message(failure)}");
            }
        }
    }

    public static bool HasListeners(EventName eventName) => EventList.ContainsKey(eventName);
}
