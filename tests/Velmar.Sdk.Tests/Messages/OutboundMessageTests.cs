/*
 * Fixes the exact text of the messages that the operations send to the native side. The first test
 * runs each row of Table in one host and compares what ScriptedNative received with the row's
 * texts, including their number and order. The second makes calls that cannot be turned into a
 * message and checks that they send nothing, use up no sequence number and leave a waiting payment
 * alone.
 */
using VelmarNative;

namespace Velmar.Sdk.Tests.Messages;

/// <summary>
/// The table also records which options do not travel: the game id of Init, the diamond mode of Pay
/// and the imagePath of ShareMsg are missing from the texts. Empty strings are left out of the
/// notice and app comment messages, while a null attr of the QR code request is written as null. A
/// nickName among the custom options of a switch query appears twice, inside defCustomParams and
/// again beside it.
/// </summary>
public sealed class OutboundMessageTests
{
    /// <summary>
    /// Rows share one host, so their order matters for switch queries: the two in the table expect
    /// sequence 1 and 2, and another one placed before them would shift both numbers. Ad rows
    /// expect two messages, first the analytics event, which holds the request as an escaped
    /// string, and then the request itself.
    /// </summary>
    [Fact]
    public void Each_operation_sends_exactly_its_message() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        Assert.All(Table(), row =>
        {
            // The task a call may return is dropped and nothing is answered, as this test looks at
            // the outgoing side alone.
            row.Call();
            // Taking the messages also empties the store, so the next row starts clean. Removing
            // the line ends leaves the escaped \n inside the clipboard text intact, because there
            // it is a backslash and a letter.
            Assert.Equal(row.Sent.Select(text => text.ReplaceLineEndings("")), native.TakeSent());
        });
    });

    [Fact]
    public void A_call_that_cannot_be_written_sends_nothing_and_harms_no_other() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // Stays pending during the failing calls below. A later Pay would normally replace it, so
        // it shows whether a call that fails early leaves the waiting one untouched.
        var payment = Platform.Pay(new());
        native.TakeSent();
        var cycle = new Dictionary<string, object?>();
        // A dictionary that contains itself has no finite JSON form, so writing the message has to
        // fail.
        cycle["self"] = cycle;

        // Operations that return a task report the failure through it and do not throw at the
        // caller. PostGameLog is expected to throw directly, here because the event type 9 has no
        // name to send.
        Assert.True(Platform.Pay(null!).IsFaulted);
        Assert.True(Platform.CheckSwitches(new() { customOptions = null! }).IsFaulted);
        Assert.True(Platform.CheckSwitches(new() { customOptions = cycle }).IsFaulted);
        Assert.Throws<KeyNotFoundException>(() => Platform.PostGameLog(new() { eventType = (EventType)9 }));
        Assert.Empty(native.TakeSent());

        // The answer must still find the first payment, although Pay(null!) was called after it.
        native.Answer("show-pay-dialog");
        Assert.Equal("null", Outcome.Of(payment));
        // The number is still 1, so the two failed queries above did not use one up.
        _ = Platform.CheckSwitches(new());
        Assert.Contains("\"sequence\":1,", Assert.Single(native.TakeSent()));
    });

    // A long message is broken over several lines here; on the wire it has no line breaks.
    private static Row[] Table() =>
    [
        new(() => Platform.Init(new() { gameId = "only logged" }),
            """{"action":"game-init","extra":{"vsdkVersion":"2.0.8","hideProtocolView":false}}"""),
        new(() => Platform.Login(LoginType.Weak),
            """{"action":"user_login_show_dialog","extra":{"isHiddenClose":true,"agreeProtocol":false}}"""),
        new(() => Platform.Logout(), """{"action":"user-logout","extra":null}"""),
        new(() => AccountHandler.DeleteAccount(), """{"action":"apple-user-delete","extra":null}"""),
        new(() => Platform.GetUserData(), """{"action":"sdk-get-uniqueId","extra":null}"""),
        new(() => Platform.Pay(new() { orderId = "o-1", money = 600, iOSDiamondMode = true }),
            """{"action":"show-pay-dialog","extra":{"orderId":"o-1","money":600}}"""),
        new(() => PayHandler.OnPaySupplement(_ => { }), """{"action":"iap-register-supplement","extra":null}"""),
        new(() => Platform.PreloadRewardedVideoAd(new() { id = "p" }),
            """
            {"action":"report_log_post","extra":{"eventName":"sdk_ad","eventType":"track","extra":{"ad_state":"call_native_preload",
            "ad_placeid":"p","ad_callback":"{\"action\":\"preload_ad\",\"extra\":{\"placementId\":\"p\"}}"}}}
            """,
            """{"action":"preload_ad","extra":{"placementId":"p"}}"""),
        new(() => Platform.ShowRewardedVideoAd(new() { id = "p", onClose = () => { } }),
            """
            {"action":"report_log_post","extra":{"eventName":"sdk_ad","eventType":"track","extra":{"ad_state":"call_native_show",
            "ad_placeid":"p","ad_callback":"{\"action\":\"show_ad\",\"extra\":{\"placementId\":\"p\"}}"}}}
            """,
            """{"action":"show_ad","extra":{"placementId":"p"}}"""),
        new(() => Platform.PostGameLog(new()
            {
                eventName = "升级",
                eventType = EventType.UserSetOnce,
                customData = { ["z"] = 0.1f, ["a"] = null, ["env"] = Env.Production, ["list"] = new[] { 1, 2 }, ["n"] = double.NaN },
            }),
            """
            {"action":"report_log_post","extra":{"eventName":"升级","eventType":"user_setOnce",
            "extra":{"z":0.1,"a":null,"env":1,"list":[1,2],"n":"NaN"}}}
            """),
        new(() => Platform.PostGameLog(new() { customData = null! }),
            """{"action":"report_log_post","extra":{"eventName":"","eventType":"track","extra":{}}}"""),
        new(() => Platform.CheckSwitches(new() { switchIdList = ["RES_TEST", "AUDIT"] }),
            """{"action":"get-check-switchs","extra":{"defCustomParams":{},"sequence":1,"switchIdList":["RES_TEST","AUDIT"]}}"""),
        new(() => Platform.CheckSwitches(new() { switchIdList = ["A"], customOptions = { ["level"] = 3, ["nickName"] = "Zo" } }),
            """
            {"action":"get-check-switchs","extra":{"defCustomParams":{"level":3,"nickName":"Zo"},"sequence":2,
            "switchIdList":["A"],"nickName":"Zo"}}
            """),
        new(() => Platform.GetNotice(new() { param1 = "a", param2 = "", param3 = "c" }),
            """{"action":"get-notice-info","extra":{"tp":3,"p1":"a","p3":"c"}}"""),
        new(() => Platform.GetNotice(new() { type = NoticeType.Scroll, param2 = "b", version = "2" }),
            """{"action":"get-notice-info","extra":{"tp":4,"p2":"b","version":"2"}}"""),
        new(() => Platform.GetWechatGroupQrCode(new() { attr = null }), """{"action":"sdk_get_qr_code","extra":{"attr":null}}"""),
        new(() => Platform.ShowLoading(new()), """{"action":"show_loading","extra":{"title":null}}"""),
        new(Platform.HideLoading, """{"action":"hide_loading","extra":{}}"""),
        new(() => Platform.ShowModal(new()),
            """
            {"action":"sdk-alert","extra":{"cancel":false,"actionText":"确定","showCancel":false,"cancelText":"取消",
            "message":"   ","title":"  "}}
            """),
        new(() => Platform.ShowModal(new() { showCancel = null, confirmText = "y", cancelText = "n", content = "c", title = "t" }),
            """
            {"action":"sdk-alert","extra":{"cancel":null,"actionText":"y","showCancel":null,"cancelText":"n",
            "message":"c","title":"t"}}
            """),
        new(() => Platform.GetClipboardText(), """{"action":"sdk-get-passbord","extra":null}"""),
        new(() => Platform.SetClipboardText(new() { text = "<\"你好\" & 'a+b'>\n" }),
            """{"action":"sdk-sync-passbord","extra":{"text":"<\"你好\" & 'a+b'>\n"}}"""),
        new(() => DeviceHandler.ShowAppComment(new() { appleId = "1", state = "" }),
            """{"action":"show-inapp-comment","extra":{"appleId":"1"}}"""),
        new(() => DeviceHandler.ShowAppComment(new() { state = "s" }),
            """{"action":"show-inapp-comment","extra":{"state":"s"}}"""),
        new(() => Platform.ShareWxMiniGameCard(new()
            {
                userName = "u", miniPath = "m", webpageUrl = "w", imagePath = "i", title = "t", description = "d", from = null,
                disableForward = true, withShareTicket = true, miniprogramType = WXMicroAppType.Experience,
            }),
            """
            {"action":"wx-share-miniprogram","extra":{"wechatRawId":"u","userName":"u","miniPath":"m","webpageUrl":"w",
            "imagePath":"i","title":"t","description":"d","from":null,"miniprogramType":2,"disableForward":0,"withShareTicket":0}}
            """),
        new(() => Platform.ShareMsg(new()),
            """
            {"action":"user-share-by-view","extra":{"wechatId":"","qqAppId":"","wechatPath":"/pages/index/index?",
            "qqPath":"/pages/index/index?","miniprogramType":0,"webpageUrl":null,"isDisableForward":false,"isWithShareTicket":true,
            "isSuccessNoWX":false}}
            """),
        new(() => Platform.ShareMsg(new()
            {
                id = "7", title = "t", imgUrl = "i", imagePath = "never sent", query = "a=1", path = "/p", wechatId = "x",
                qqAppId = null, link = "l", from = "f", webpageUrl = "w", miniprogramType = WXMicroAppType.Development,
                isDisableForward = true, isWithShareTicket = false, isSuccessNoWX = true,
            }),
            """
            {"action":"user-share-by-view","extra":{"wechatId":"x","qqAppId":null,"wechatPath":"/p?a=1","qqPath":"/p?a=1",
            "shareTypeNameEn":"7-appshare","shareTitle":"t","shareLinkUrl":"l","shareImgUrl":"i","from":"f","miniprogramType":1,
            "webpageUrl":"w","isDisableForward":true,"isWithShareTicket":false,"isSuccessNoWX":true}}
            """),
        new(Platform.OpenTapTapComment, """{"action":"taptap-review-action","extra":null}"""),
        new(Platform.ShowTapTapAchievementPage, """{"action":"show-taptap-achievement-page","extra":null}"""),
        new(() => Platform.SwitchTapTapAchievementToast(new() { isOpen = true }),
            """{"action":"taptap-achievement-toast","extra":{"type":1}}"""),
        new(() => Platform.GetTapTapAchievement(new() { id = "a", step = 2 }),
            """{"action":"taptap-achievement","extra":{"achievementId":"a","step":2}}"""),
        new(() => Platform.OpenWebview(new() { userPrivacy = true, url = "https://a.example/?b=1&c=2" }),
            """{"action":"sdk_open_webview","extra":{"userProtocol":false,"userPrivacy":true,"url":"https://a.example/?b=1&c=2"}}"""),
        new(() => Platform.OpenApp(new() { schemeUrl = "app://me" }),
            """{"action":"weibo-user-profile-page","extra":{"schemeUrl":"app://me","httpUrl":null}}"""),
        new(() => TemplateHandler.SendMsgToNative(), """{"action":"","extra":{}}"""),
    ];

    /// <summary>
    /// Sent lists the messages in the order they go out. With params, a row for an operation that
    /// sends nothing would simply name no text, and the comparison would then demand an empty list.
    /// </summary>
    private sealed record Row(Action Call, params string[] Sent);
}
