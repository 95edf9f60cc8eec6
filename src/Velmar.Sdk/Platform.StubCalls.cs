/*
 * Lets game code call features that this build lacks, by way of empty or log-only methods. Two of
 * them return a fixed value that game code may branch on.
 */
namespace Velmar;

// The features of other builds that return no task. At most they log: no callback is ever called and nothing is stored.
public static partial class Platform
{
    public static void StartUserTimeTracker() => Print("StartUserTimeTracker");

    /// <summary>
    /// The option is written out for the log line, so one that cannot be written throws to the
    /// caller even though nothing else happens.
    /// </summary>
    public static void Business(BusinessOption opt) => Print("Business " + SdkJson.Write(opt));

    public static void ShowAppComment(ShowAppCommentOption opt) => Print("ShowAppComment " + SdkJson.Write(opt));

    public static void OnPaySupplement(Action<BaseResult>? action) => Print("OnPaySupplement");

    /// <summary>
    /// The id is only logged; UserInfo.UniqueId keeps its value.
    /// </summary>
    public static void SetUniqueId(string? uniqueId) => Print("SetUniqueId " + uniqueId);

    public static bool CanUseDiamondPay() => false;

    public static void StartGameLive(Action? success, Action<string>? fail) => Print("StartGameLive");

    public static void OpenLiveCollection(string[]? openIds, Action? success, Action<string>? fail) =>
        Print("OpenLiveCollection");

    public static void UpdateGameLiveInfo(Action? success, Action<string>? fail, bool isAudit) => Print("UpdateGameLiveInfo");

    public static void OnGameLiveChanged(Action? start, Action? end) => Print("OnGameLiveChanged");

    public static void OffGameLiveChanged() => Print("OffGameLiveChanged");

    /// <summary>
    /// True whatever was called before, since starting or changing a live session keeps no state
    /// here.
    /// </summary>
    public static bool CheckInGameLive()
    {
        Print("CheckInGameLive");
        return true;
    }

    /// <summary>
    /// From here on the methods do not even log, so a call leaves no trace. Game code must not wait
    /// for one of these callbacks.
    /// </summary>
    public static void StartGameRecorder(Action? startCallback, Action? errorCallback, Action<string>? timeoutCallback)
    {
    }

    public static void StopGameRecorder(Action? cancelCallback, Action? confirmCallback)
    {
    }

    public static void ShowKeyboard(ShowKeyboardOption option, Action<string>? onInputCallback, Action<string>? onConfirmCallback)
    {
    }

    public static void HideKeyboard(Action<string>? onInputCallback, Action<string>? onConfirmCallback)
    {
    }

    public static void onLowFPS(OnLowFPSOption option)
    {
    }
}
