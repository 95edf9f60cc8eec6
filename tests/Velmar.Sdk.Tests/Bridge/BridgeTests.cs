using Velmar.Host;
using VelmarNative;

namespace Velmar.Sdk.Tests.Bridge;

public sealed class BridgeTests
{
    private const string Dispatcher = ScriptedNative.Dispatcher;
    private const string Unmatched = "[VSDK]: 未匹配到任何处理逻辑";
    private const string Invoking = "Exception invoking method: ";

    [Fact]
    public void The_engine_start_mounts_the_bridge_once_and_names_the_release() => TestHost.Run(host =>
    {
        SDK.InitEngineBridge();

        var bridge = SceneObject.Find("EngineBridge")!;
        Assert.True(bridge.Persistent);
        Assert.Single(bridge.GetComponents<SDK>());
        Assert.Equal(
            ["EngineBridge Mounted", "EngineBridge init", "EngineBridge init"],
            host.Log.Lines.Where(line => line[0] != '['));
        Assert.Matches(
            @"^\[Platform]: VSDK version:2\.0\.8\n\[Platform]: VSDK tag time:2025-09-09 19:27\n"
                + @"\[Platform]: VSDK pre commitId:[0-9a-f]{40}$",
            string.Join('\n', host.Log.Lines.Where(line => line[0] == '[')));
    });

    [Fact]
    public void Malformed_early_repeated_and_unknown_texts_leave_waiting_calls_untouched() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var payment = Platform.Pay(new());
        var login = Platform.Login(LoginType.Normal);
        _ = Platform.Logout();
        native.Answer("user-logout");
        _ = Platform.GetUserData();
        native.Answer("sdk-get-uniqueId", errCode: 1);
        Platform.OnShow(_ => throw new InvalidOperationException("a listener's own"));

        string paid = ScriptedNative.Text("show-pay-dialog");
        (string Text, string LastLine)[] table =
        [
            ("", "Invalid message format: "),
            ("VelmarNative.SDK|" + paid, "Invalid message format: VelmarNative.SDK|" + paid),
            ("VelmarNative.PayHandler|HandlePayResponse|" + paid, "Class not found: VelmarNative.PayHandler"),
            ("VelmarNative.SDK|OnShowResponse|" + paid, "Method not found: OnShowResponse"),
            ("VelmarNative.DeviceHandler|onshowresponse|" + paid, "Method not found: onshowresponse"),
            ("VelmarNative.DeviceHandler|OnShowResponse|" + paid, Invoking + "System.InvalidOperationException: a listener's own"),
            (Dispatcher, Unmatched),
            (Dispatcher + """{"action":"\ud800"}""", Unmatched),
            (Dispatcher + ScriptedNative.Text("unknown", "\"show-pay-dialog\""), Unmatched),
            (Dispatcher + "show-pay-dialog", Invoking),
            (Dispatcher + paid[..^1], Invoking),
            (Dispatcher + """{"action":"show-pay-dialog"}""", Invoking),
            (Dispatcher + """{"action":"show-pay-dialog","meta":{"errCode":null}}""", Invoking),
            (Dispatcher + ScriptedNative.Text("user_login_show_dialog"), Invoking),
            (Dispatcher + ScriptedNative.Text("game-init", """{"gameID":"early"}"""), Invoking),
            (Dispatcher + ScriptedNative.Text("user-logout", errCode: 1), "[VSDK]: promise has resolved"),
            (Dispatcher + ScriptedNative.Text("sdk-get-uniqueId"), "[VSDK]: promise has rejected"),
        ];
        Assert.All(table, row =>
        {
            host.Log.Clear();
            native.Deliver(row.Text);
            Assert.StartsWith(row.LastLine, host.Log.Lines[^1]);
            Assert.Equal(row.LastLine[0] == '[' ? 0 : 1, host.Log.Errors.Length);
            Assert.False(payment.IsCompleted || login.IsCompleted);
        });

        Assert.Equal("", SdkConfig.SubGameId);
        native.Deliver(Dispatcher + paid);
        native.Answer("user_login_show_dialog", "{}");
        Assert.True(payment.IsCompletedSuccessfully && login.IsCompletedSuccessfully);
    });

    [Fact]
    public void A_payload_cannot_choose_the_handler() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var payment = Platform.Pay(new());
        var notices = Platform.GetNotice(new());

        native.Deliver(Dispatcher + """
            {"extra":{"action":"show-pay-dialog","list":[{"title":"show-pay-dialog"}]},"Action":"get-notice-info","meta":{"errCode":0}}
            """);

        Assert.False(payment.IsCompleted);
        Assert.Equal("show-pay-dialog", Assert.Single(host.Await(notices)).title);
    });

    [Fact]
    public void An_action_goes_to_its_own_entry_or_else_to_the_first_that_it_contains() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var heard = new List<string>();
        Message.OnMessageFromNative("gift", _ => heard.Add("replaced"));
        Message.OnMessageFromNative("gift-box", _ => heard.Add("gift-box"));
        Message.OnMessageFromNative("gift", _ => heard.Add("gift"));

        native.Answer("gift-box");
        native.Answer("big-gift-box");
        native.Deliver(Dispatcher + "no JSON, but a gift-box");

        Assert.Equal(["gift-box", "gift", "gift"], heard);
    });
}
