/*
 * Logs payment and rewarded-ad calls, then hands them on to SDK. Showing an ad gives the caller no
 * task to await.
 */
using VelmarNative;

namespace Velmar;

public static partial class Platform
{
    /// <inheritdoc cref="PayHandler.Pay"/>
    public static async Task<object?> Pay(PayOption opt)
    {
        // This runs inside the async method, so an option that cannot be written fails the task
        // before anything is sent.
        Print("Pay " + SdkJson.Write(opt));
        return await SDK.Pay(opt);
    }

    /// <inheritdoc cref="AdHandler.PreloadRewardedVideoAd"/>
    public static async Task PreloadRewardedVideoAd(PreloadRewardedVideoAdOption opt)
    {
        Print("PreloadRewardedVideoAd " + SdkJson.Write(opt));
        await SDK.PreloadRewardedVideoAd(opt);
    }

    /// <inheritdoc cref="AdHandler.ShowRewardedVideoAd"/>
    public static void ShowRewardedVideoAd(ShowRewardedVideoAdOption opt)
    {
        Print("ShowRewardedVideoAd " + opt.id);
        SDK.ShowRewardedVideoAd(opt);
    }
}
