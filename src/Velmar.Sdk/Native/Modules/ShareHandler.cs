using Velmar;

namespace VelmarNative;

/// <summary>Sharing through the native layer. Each task completes, with null, when the native layer reports success.</summary>
public static class ShareHandler
{
    public const string actionName = "wx-share-miniprogram";
    public const string actionNameShareMsg = "user-share-by-view";

    private static Promise<object?>? promise;
    private static Promise<object?>? promiseShareMsg;

    /// <summary>Shares a mini-program card.</summary>
    public static async Task<object?> ShareWxMiniGameCard(ShareWxMiniGameCardOption opt) =>
        await Exchange.Start(ref promise, actionName, new Dictionary<string, object?>
        {
            ["wechatRawId"] = opt.userName,
            ["userName"] = opt.userName,
            ["miniPath"] = opt.miniPath,
            ["webpageUrl"] = opt.webpageUrl,
            ["imagePath"] = opt.imagePath,
            ["title"] = opt.title,
            ["description"] = opt.description,
            ["from"] = opt.from,
            ["miniprogramType"] = opt.miniprogramType,
            ["disableForward"] = 0,
            ["withShareTicket"] = 0,
        });

    /// <summary>Opens the native share view.</summary>
    public static async Task<object?> ShareMsg(ShareMsgOption opt)
    {
        string path = $"{opt.path}?{opt.query}";
        var extra = new Dictionary<string, object?>
        {
            ["wechatId"] = opt.wechatId,
            ["qqAppId"] = opt.qqAppId,
            ["wechatPath"] = path,
            ["qqPath"] = path,
        };
        extra.AddUnlessEmpty("shareTypeNameEn", string.IsNullOrEmpty(opt.id) ? null : opt.id + "-appshare");
        extra.AddUnlessEmpty("shareTitle", opt.title);
        extra.AddUnlessEmpty("shareLinkUrl", opt.link);
        extra.AddUnlessEmpty("shareImgUrl", opt.imgUrl);
        extra.AddUnlessEmpty("from", opt.from);
        extra.Add("miniprogramType", opt.miniprogramType);
        extra.Add("webpageUrl", opt.webpageUrl);
        extra.Add("isDisableForward", opt.isDisableForward);
        extra.Add("isWithShareTicket", opt.isWithShareTicket);
        extra.Add("isSuccessNoWX", opt.isSuccessNoWX);
        return await Exchange.Start(ref promiseShareMsg, actionNameShareMsg, extra);
    }

    public static void HandleResponse(string message) => Exchange.Settle(promise, Answer.Read(message));

    public static void HandleShareMsgResponse(string message) => Exchange.Settle(promiseShareMsg, Answer.Read(message));
}
