using Velmar;

namespace VelmarNative;

public static class JoinGroupHandler
{
    public const string actionName = "sdk_get_qr_code";

    private static Promise<GetWechatGroupQrCodeResult>? promise;

    /// <summary>The QR code of the chat group that the player may join.</summary>
    public static async Task<GetWechatGroupQrCodeResult> GetWechatGroupQrCode(GetWechatGroupQrCodeOption opt) =>
        await Exchange.Start(ref promise, actionName, new Dictionary<string, object?> { ["attr"] = opt.attr });

    public static void HandleWechatGroupQrCodeResponse(string message) =>
        Exchange.Settle(promise, Answer.Read<GetWechatGroupQrCodeResult>(message), answer => answer.Extra);
}
