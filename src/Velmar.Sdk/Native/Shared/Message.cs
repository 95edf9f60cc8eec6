using Velmar;

namespace VelmarNative;

/// <summary>Messages by action name, for the handlers and for game code that knows actions of its own.</summary>
public static class Message
{
    /// <summary>Sends a message and expects no answer.</summary>
    public static void SendToNative(string action, Dictionary<string, object?>? extraData) => Send(action, extraData);

    /// <summary>Sends a message and yields the payload of its answer. The action's answers now belong to this call.</summary>
    /// <exception cref="NativeCallException">The answer is a failure.</exception>
    /// <exception cref="InvalidOperationException">The same action was sent again before the answer came.</exception>
    public static async Task<T?> Communicate<T>(string action, Dictionary<string, object?>? extraData)
    {
        string request = Write(action, extraData);
        var promise = new Promise<T?>();
        if (Exchange.Send(promise, action, request))
        {
            OnMessageFromNative(action, message => Exchange.Settle(promise, Answer.Read<T>(message), answer => answer.OptionalExtra));
        }

        return await promise.Task;
    }

    /// <summary>Sets the handler of an action. A name that is new is matched last; a known one keeps its place.</summary>
    public static void OnMessageFromNative(string actionName, Action<string> handler) => SDK.ActionHandlers[actionName] = handler;

    internal static void Send(string action, object? extra) => SDK.VSDKSendMsgToNative(Write(action, extra));

    internal static string Write(string action, object? extra) =>
        SdkJson.Write(new MsgRequest<object> { action = action, extra = extra });

    /// <summary>Adds an optional key: one that is left out when its text is null or empty.</summary>
    internal static void AddUnlessEmpty(this Dictionary<string, object?> extra, string key, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            extra.Add(key, text);
        }
    }
}
