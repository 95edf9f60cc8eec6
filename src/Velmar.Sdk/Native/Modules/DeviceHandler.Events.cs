using Velmar;

namespace VelmarNative;

public static partial class DeviceHandler
{
    /// <summary>The one listener for the back key.</summary>
    public static Action<BaseResult>? OnBackBtnTapListener;

    private static readonly List<Action<OnShowResult>> actions = [];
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
            actions.Remove(action);
        }
    }

    /// <summary>Calls the foreground listeners that there are now, in order. One that fails ends the walk.</summary>
    public static void OnShowResponse(string message)
    {
        if (!Answer.Read(message).Succeeded)
        {
            return;
        }

        Action<OnShowResult>[] listeners;
        lock (actionsLock)
        {
            listeners = [.. actions];
        }

        foreach (var listener in listeners)
        {
            listener(new OnShowResult());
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
