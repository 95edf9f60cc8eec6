using Velmar;
using Velmar.Host;

namespace VelmarNative;

/// <summary>Rewarded video ads. Every request and every answer is also reported as the analytics event "sdk_ad".</summary>
public static class AdHandler
{
    public const string actionNamePreloadAd = "preload_ad";
    public const string actionNameShowAd = "show_ad";

    private static readonly Dictionary<string, ShowRewardedVideoAdOption> uniqueKeyShowAdOptionMap = [];
    private static Promise<string>? preloadRewardedAdPromise;

    // Each ad network has its own names for the same few steps.
    private enum Step
    {
        Other,
        Loaded,
        Reward,
        Close,
        Failure,
    }

    /// <summary>Completes when the ad is loaded, and fails on any other answer.</summary>
    public static async Task PreloadRewardedVideoAd(PreloadRewardedVideoAdOption opt)
    {
        string request = Message.Write(actionNamePreloadAd, new ExtraDataPreloadAdRequest { placementId = opt.id });
        PostAdLog("call_native_preload", opt.id, request);
        var promise = new Promise<string>();
        if (Exchange.Send(promise, actionNamePreloadAd, request))
        {
            preloadRewardedAdPromise = promise;
        }

        await promise.Task;
    }

    /// <summary>Shows an ad. Its steps reach the option's callbacks until the same placement is shown again.</summary>
    public static void ShowRewardedVideoAd(ShowRewardedVideoAdOption opt)
    {
        uniqueKeyShowAdOptionMap[KeyOf(opt.id)] = opt;
        string request = Message.Write(actionNameShowAd, new ExtraDataShowAdRequest { placementId = opt.id });
        PostAdLog("call_native_show", opt.id, request);
        SDK.VSDKSendMsgToNative(request);
    }

    public static void PostAdLog(string state, string? placeId, string callback) => TGAHandler.PostGameLog(new PostGameLogOption
    {
        eventName = "sdk_ad",
        eventType = EventType.Track,
        customData = { ["ad_state"] = state, ["ad_placeid"] = placeId, ["ad_callback"] = callback },
    });

    public static void HandlePreloadAdResponse(string message)
    {
        PostAdLog("native_callback_preload", "", message);
        var answer = Answer.Read<ExtraDataPreloadAdResponse>(message);
        bool loaded = StepOf(answer.OptionalExtra?.callbackName) == Step.Loaded;
        if (!Exchange.RejectsFailure(preloadRewardedAdPromise, answer, accepted: loaded))
        {
            preloadRewardedAdPromise.Resolve("");
        }
    }

    public static void HandleShowAdResponse(string message)
    {
        var answer = Answer.Read<ExtraDataShowAdResponse>(message);
        PostAdLog("native_callback_show", "", message);
        if (!uniqueKeyShowAdOptionMap.TryGetValue(KeyOf(answer.OptionalExtra?.placementId), out var opt))
        {
            Log.Error("ShowRewardedVideoAd: opt is null");
            return;
        }

        switch (answer.Succeeded ? StepOf(answer.OptionalExtra?.callbackName) : Step.Failure)
        {
            case Step.Reward:
                opt.onReward?.Invoke();
                break;
            case Step.Close:
                opt.onClose?.Invoke();
                break;
            case Step.Failure:
                opt.onFail?.Invoke(new Error { errCode = answer.ErrCode, errMsg = message });
                break;
        }
    }

    private static string KeyOf(string? placementId) => $"{actionNameShowAd}_{placementId}";

    private static Step StepOf(string? callbackName) => callbackName switch
    {
        "onAdLoaded" or "vq_loadSuccess" => Step.Loaded,
        "onReward" or "vq_adReward" or "onVideoReward" => Step.Reward,
        "onRewardedVideoAdClosed" or "vq_adClose" or "onBannerClose" or "onInterstitialAdClose" => Step.Close,
        "onInterstitialAdVideoError" or "onRewardedVideoAdPlayFailed" or "vq_adPlayError" => Step.Failure,
        _ => Step.Other,
    };
}
