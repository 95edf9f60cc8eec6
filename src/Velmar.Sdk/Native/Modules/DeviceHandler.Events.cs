using Velmar;
using Velmar.Host;

namespace VelmarNative;

public static partial class DeviceHandler
{
    /// <summary>The one listener for the back key.</summary>
    public static Action<BaseResult>? OnBackBtnTapListener;

    // Its removals wait: the listeners of the moment the event arrives all hear it.
    private static readonly CallList<Action<OnShowResult>> actions = new(shared: true, removalWaits: true);

    // Guards the search for the one to remove: any thread may add and remove listeners.
    private static readonly Lock actionsLock = new();

    /// <summary>Adds a listener for the app's return to the foreground. One that is added twice is called twice.</summary>
    public static void OnShow(Action<OnShowResult> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionsLock)
        {
            actions.Add(action);
        }
    }

    /// <summary>Removes the first occurrence of a foreground listener.</summary>
    public static void OffShow(Action<OnShowResult> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionsLock)
        {
            actions.Entries.FirstOrDefault(entry => entry.Item == action)?.Remove();
        }
    }

    /// <summary>
    /// Calls the foreground listeners that there are now, in order. One that fails is written as the bridge's error
    /// line, and the others still hear.
    /// </summary>
    public static void OnShowResponse(string message)
    {
        if (Answer.Read(message).Succeeded)
        {
            actions.Walk(static listener => listener(new OnShowResult()), SDK.WriteFailure);
        }
    }

    /// <summary>Sets the listener for the back key, in place of any earlier one; null clears it.</summary>
    public static void OnBackBtnTap(Action<BaseResult>? action) => OnBackBtnTapListener = action;

    public static void OnBackBtnTapResponse(string message)
    {
        if (Answer.Read(message).Succeeded)
        {
            OnBackBtnTapListener?.Invoke(new BaseResult { errMsg = "OnBackBtnTap:ok" });
        }
    }
}
