namespace Velmar;

/// <summary>What an analytics event does: record something that happened, or change the user's properties.</summary>
public enum EventType
{
    Track = 0,
    UserSet = 1,
    UserSetOnce = 2,
    UserAdd = 3,
    UserUnset = 4,
    UserDel = 5,
}

public static class EventTypeExtensions
{
    private static readonly Dictionary<EventType, string> EventTypeStrings = new()
    {
        [EventType.Track] = "track",
        [EventType.UserSet] = "user_set",
        [EventType.UserSetOnce] = "user_setOnce",
        [EventType.UserAdd] = "user_add",
        [EventType.UserUnset] = "user_unset",
        [EventType.UserDel] = "user_del",
    };

    /// <summary>The name under which the value goes over the wire.</summary>
    /// <exception cref="KeyNotFoundException">The value is not a declared one.</exception>
    public static string GetStringValue(this EventType value) => EventTypeStrings[value];
}
