using Velmar;

namespace VelmarNative;

public sealed partial class SDK
{
    /// <inheritdoc cref="InitHandler.Init"/>
    public static Task<InitResult> Init() => InitHandler.Init();

    /// <inheritdoc cref="AccountHandler.DialogLogin"/>
    public static Task<LoginResult> DialogLogin() => AccountHandler.DialogLogin();

    /// <inheritdoc cref="PayHandler.Pay"/>
    public static Task<object?> Pay(PayOption opt) => PayHandler.Pay(opt);

    /// <inheritdoc cref="AdHandler.PreloadRewardedVideoAd"/>
    public static Task PreloadRewardedVideoAd(PreloadRewardedVideoAdOption opt) => AdHandler.PreloadRewardedVideoAd(opt);

    /// <inheritdoc cref="AdHandler.ShowRewardedVideoAd"/>
    public static void ShowRewardedVideoAd(ShowRewardedVideoAdOption opt) => AdHandler.ShowRewardedVideoAd(opt);

    public static void ShowLoading(ShowLoadingOption opt) => LoadingHandler.ShowLoading(opt);

    public static void HideLoading() => LoadingHandler.HideLoading();

    /// <inheritdoc cref="TGAHandler.PostGameLog"/>
    public static void PostGameLog(PostGameLogOption opt) => TGAHandler.PostGameLog(opt);
}
