/*
 * Logs sharing, group and TapTap calls and hands them on to their handlers. ShareWxMiniGameCard
 * alone skips the log and returns its handler's task directly, so an exception thrown before that
 * task exists would reach the caller at the call.
 */
using VelmarNative;

namespace Velmar;

public static partial class Platform
{
    /// <inheritdoc cref="ShareHandler.ShareMsg"/>
    public static async Task ShareMsg(ShareMsgOption opt)
    {
        Print("ShareMsg " + SdkJson.Write(opt));
        await ShareHandler.ShareMsg(opt);
    }

    /// <inheritdoc cref="ShareHandler.ShareWxMiniGameCard"/>
    public static Task<object?> ShareWxMiniGameCard(ShareWxMiniGameCardOption opt) => ShareHandler.ShareWxMiniGameCard(opt);

    /// <inheritdoc cref="JoinGroupHandler.GetWechatGroupQrCode"/>
    public static async Task<GetWechatGroupQrCodeResult> GetWechatGroupQrCode(GetWechatGroupQrCodeOption opt)
    {
        // The log line begins like that of the stub JoinWechatGroup, so the name alone does not
        // tell the two calls apart.
        Print("JoinWechatGroup " + SdkJson.Write(opt));
        return await JoinGroupHandler.GetWechatGroupQrCode(opt);
    }

    public static void OpenTapTapComment()
    {
        Print("OpenTapTapComment");
        TapTap.OpenComment();
    }

    public static void ShowTapTapAchievementPage()
    {
        Print("ShowTapTapAchievementPage");
        TapTap.ShowAchievementPage();
    }

    public static void SwitchTapTapAchievementToast(SwitchTapTapAchievementToastOption opt)
    {
        // Written before the call, so an option that cannot be written throws here and the toast
        // setting is not passed on.
        Print("SwitchTapTapAchievementToast " + SdkJson.Write(opt));
        TapTap.SwitchAchievementToast(opt);
    }

    /// <inheritdoc cref="TapTap.GetAchievement"/>
    public static async Task<GetTapTapAchievementResult> GetTapTapAchievement(GetTapTapAchievementOption opt)
    {
        Print("GetTapTapAchievement " + SdkJson.Write(opt));
        return await TapTap.GetAchievement(opt);
    }
}
