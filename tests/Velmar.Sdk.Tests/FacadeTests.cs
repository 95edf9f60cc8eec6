/*
 * Tests the Platform facade through the log lines it writes and, in the second test, through the
 * messages it passes on. Both tests walk a table of calls, clear the host log before each row and
 * compare what FacadeLines picks out of it with the row's lines. The first runs in a started host;
 * the second uses an unstarted one with a ScriptedNative, so that it can also read task outcomes
 * and check that nothing was sent.
 */
namespace Velmar.Sdk.Tests;

public sealed class FacadeTests
{
    private const string Prefix = "[Platform]: ";
    private const string Stub = "debug success";

    [Fact]
    public void Operations_log_what_they_were_asked() => TestHost.Run(host =>
    {
        // The expected line shows how the option is logged: Env.Production as 1, and the share
        // delegate as null although one is set here.
        var launcherOption = new InitOption
        {
            env = Env.Production,
            defaultShareOptionDelegate = () => new ShareOption(),
            createUserInfoButtonOption = new() { width = 3000, height = 3000 },
        };
        (Action Call, string[] Lines)[] table =
        [
            (() => Platform.Init(null), ["Init null", "NATIVEGAME"]),
            (() => Platform.Init(launcherOption),
            [
                """Init {"gameId":null,"env":1,"gameVersion":null,"defaultShareOptionDelegate":null,"createUserInfoButtonOption":"""
                    + """{"width":3000,"height":3000,"x":0,"y":0},"wallKey":"","wxAppId":null,"wxAdSourceId":0,"wxAdSecretKey":null}""",
                "NATIVEGAME",
            ]),
            (() => Platform.Login(LoginType.Update), ["Login 2"]),
            (() => Platform.Pay(new() { ShowJumpCustomerTip = _ => Task.CompletedTask }),
                ["""Pay {"orderId":null,"money":0,"iOSDiamondMode":false}"""]),
            (() => Platform.ShowRewardedVideoAd(new() { id = null }), ["ShowRewardedVideoAd "]),
            (() => Platform.GetWechatGroupQrCode(new()), ["""JoinWechatGroup {"attr":""}"""]),
            (() => Platform.SetClipboardText(new()), ["""SetClipboard {"text":""}"""]),
            (() => Platform.OnBackBtnTap(null), ["OnBackTabTap"]),
            (() => Platform.Business(new()),
                ["""Business {"eventName":0,"data":{"roleId":"","orderId":"","level":0,"power":0}}"""]),
            (() => Platform.PostGameLog(new()), []),
            (() => Platform.ShareWxMiniGameCard(new()), []),
        ];
        Assert.All(table, row =>
        {
            host.Log.Clear();
            row.Call();
            Assert.Equal(row.Lines, FacadeLines(host));
        });
    });

    [Fact]
    public void Features_of_other_builds_complete_at_once_and_send_nothing() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // Two of the operations answer with a default InitResult instead of null, so their
        // expected outcome is that same object run through the serialiser.
        string emptyResult = Outcome.Json(new InitResult());
        (Func<Task> Call, string Outcome, string[] Lines)[] table =
        [
            (Platform.DeleteAccount, emptyResult, ["DeleteAccount", Stub]),
            (Platform.AddGameToSideBar, emptyResult, [Stub]),
            (Platform.GetBatteryInfo, "null", ["GetBatteryInfo", Stub]),
            (() => Platform.GetClubData(new()), "null", ["""GetClubData {"officialTopicId":""}""", Stub]),
            (() => Platform.CreateUserInfoButton(null!), "null", ["CreateUserButton null", Stub]),
            (Platform.GetSystemInformation, "null", [Stub]),
            (Platform.CreateShortcut, "false", [Stub]),
            (Platform.CanAddToSideBar, "false", []),
        ];
        Assert.All(table, row =>
        {
            host.Log.Clear();
            // The task is read with no step or answer in between, so an operation that waited for
            // something would show up as pending.
            Assert.Equal(row.Outcome, Outcome.Of(row.Call()));
            Assert.Equal(row.Lines, FacadeLines(host));
        });

        // Neither call gives a result to compare. The check below covers them and the table alike,
        // because nothing has taken the sent messages since the start.
        Platform.ShowAppComment(new() { appleId = "1" });
        Platform.OnPaySupplement(_ => { });
        Assert.Empty(native.TakeSent());
    });

    private static IEnumerable<string> FacadeLines(TestHost host) =>
        host.Log.Lines.Where(line => line.StartsWith(Prefix)).Select(line => line[Prefix.Length..]);
}
