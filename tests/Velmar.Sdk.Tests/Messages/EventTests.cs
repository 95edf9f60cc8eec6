/*
 * Tests messages that reach registered listeners and ad callbacks instead of settling a task. Each
 * test registers callbacks through Platform or a handler, has ScriptedNative deliver an event, and
 * compares what the callbacks recorded in a list or counter, along with the error log or the
 * messages sent back. Events come in two forms: answers with an action name, and device events
 * that DeviceEvent builds. AdEvent gives the analytics fragment that an ad answer has to trigger.
 */
using VelmarNative;

namespace Velmar.Sdk.Tests.Messages;

public sealed class EventTests
{
    [Fact]
    public void The_user_id_reaches_the_first_login_listener_only() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var heard = new List<string>();
        // An option without a listener must not take the place of the first real one, which
        // follows it.
        Platform.OnLogin(new());
        Platform.OnLogin(new() { listener = result => heard.Add($"first {result.uniqueId}") });
        Platform.OnLogin(new() { listener = _ => heard.Add("second") });

        native.Answer("sdk-get-userId", """{"userId":"u1"}""");
        // Comes with an error code, so neither the listener nor the stored user id may change.
        native.Answer("sdk-get-userId", """{"userId":"u2"}""", errCode: 1);

        Assert.Equal(["first u1"], heard);
        Assert.Equal("u1", UserInfo.UniqueId);
    });

    [Fact]
    public void The_steps_of_an_ad_reach_the_latest_option_of_their_placement() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var heard = new List<string>();
        Platform.ShowRewardedVideoAd(new() { id = "p", onReward = () => heard.Add("replaced") });
        Platform.ShowRewardedVideoAd(new()
        {
            id = "p",
            onReward = () => heard.Add("reward"),
            onClose = () => heard.Add("close"),
            onFail = error => heard.Add($"fail {error.errCode} {error.errMsg}"),
        });
        // Registered under another placement, so it must stay silent while the answers below name
        // "p".
        Platform.ShowRewardedVideoAd(new() { id = "other", onReward = () => heard.Add("other") });

        (string[] Names, int ErrCode, string? Heard)[] table =
        [
            (["onReward", "vq_adReward", "onVideoReward"], 0, "reward"),
            (["onRewardedVideoAdClosed", "vq_adClose", "onBannerClose", "onInterstitialAdClose"], 0, "close"),
            (["onInterstitialAdVideoError", "onRewardedVideoAdPlayFailed", "vq_adPlayError"], 0, "fail 0 ANSWER"),
            (["onReward"], 3, "fail 3 ANSWER"),
            (["onBannerDeepLinkOrJump", "onAdLoaded", "onreward"], 0, null),
        ];
        // Heard is null where no callback may run, as for "onreward", since the names are
        // case-sensitive. A non-zero code turns even "onReward" into a failure.
        Assert.All(table, row => Assert.All(row.Names, name =>
        {
            heard.Clear();
            // Drops what the show calls or the previous name sent, so that Assert.Single sees just
            // the report of this answer.
            native.TakeSent();
            string answer = native.Answer("show_ad", $$"""{"callbackName":"{{name}}","placementId":"p"}""", row.ErrCode);

            // ANSWER is filled in here because the text exists only after the answer is given.
            // SingleOrDefault would throw if two callbacks had run.
            Assert.Equal(row.Heard?.Replace("ANSWER", answer), heard.SingleOrDefault());
            Assert.Contains(AdEvent("native_callback_show", answer), Assert.Single(native.TakeSent()));
        }));

        // An answer for a placement without an option gets an error line, and it is the sole one
        // of the test.
        native.Answer("show_ad", """{"callbackName":"onReward","placementId":"unknown"}""");
        Assert.Equal(["ShowRewardedVideoAd: opt is null"], host.Log.Errors);
    });

    [Fact]
    public void Every_preload_answer_is_reported_even_when_nobody_waits_for_it() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        string answer = native.Answer("preload_ad", """{"callbackName":"onAdLoaded"}""");
        Assert.Contains(AdEvent("native_callback_preload", answer), Assert.Single(native.TakeSent()));
    });

    [Fact]
    public void Foreground_listeners_are_those_of_the_moment_the_event_arrives() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var heard = new List<string>();
        Platform.OnShow(Once);
        Platform.OnShow(Twice);
        Platform.OnShow(Twice);

        // The failed event is heard by nobody. The first good one reaches all three registrations,
        // although Once removes itself and one Twice while it is being delivered. One Twice
        // remains for the second, which makes four entries in all.
        native.Deliver(DeviceEvent("OnShowResponse", errCode: 1));
        native.Deliver(DeviceEvent("OnShowResponse"));
        native.Deliver(DeviceEvent("OnShowResponse"));

        Assert.Equal(["once", "twice", "twice", "twice"], heard);
        Assert.Throws<ArgumentNullException>("action", () => Platform.OnShow(null!));
        Assert.Throws<ArgumentNullException>("action", () => Platform.OffShow(null!));

        void Twice(OnShowResult result) => heard.Add("twice");

        void Once(OnShowResult result)
        {
            heard.Add("once");
            Platform.OffShow(Once);
            Platform.OffShow(Twice);
        }
    });

    [Fact]
    public void A_failing_foreground_listener_is_logged_and_the_later_ones_still_hear() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        int heard = 0;
        // Two of the three listeners throw on each of two events, which gives four error lines,
        // and the last listener still counts both events.
        Platform.OnShow(_ => throw new InvalidOperationException("first"));
        Platform.OnShow(_ => throw new TreacherousException());
        Platform.OnShow(_ => heard++);

        native.Deliver(DeviceEvent("OnShowResponse"));
        native.Deliver(DeviceEvent("OnShowResponse"));

        Assert.Equal(2, heard);
        Assert.Equal(4, host.Log.Errors.Count(line => line.StartsWith("Exception invoking method: ", StringComparison.Ordinal)));
        Assert.Contains(host.Log.Errors, line => line.Contains("InvalidOperationException: first", StringComparison.Ordinal));
    });

    [Fact]
    public void The_back_key_and_late_purchases_reach_their_latest_listener() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var heard = new List<string>();
        Platform.OnBackBtnTap(_ => heard.Add("replaced"));
        Platform.OnBackBtnTap(result => heard.Add(result.errMsg));
        PayHandler.OnPaySupplement(result => heard.Add(result.errMsg));
        // Goes through the facade, which must neither add a listener nor replace the one set
        // through PayHandler.
        Platform.OnPaySupplement(_ => heard.Add("the facade registers nothing"));

        // The error code comes first: had it been heard, each listener would have left a second
        // entry.
        foreach (int errCode in new[] { 1, 0 })
        {
            native.Deliver(DeviceEvent("OnBackBtnTapResponse", errCode));
            native.Answer("iap-register-supplement", errCode: errCode);
        }

        Assert.Equal(["OnBackBtnTap:ok", "OnPaySupplement:ok"], heard);
    });

    [Fact]
    public void A_listener_whose_failure_cannot_describe_itself_gets_an_error_line() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // Reading this exception's message throws as well, so the log line has to be built from
        // the type name and the kind of exception the reading raised.
        Platform.OnShow(_ => throw new TreacherousException());
        Platform.OnLogin(new() { listener = _ => throw new TreacherousException() });

        native.Deliver(DeviceEvent("OnShowResponse"));
        native.Answer("sdk-get-userId", """{"userId":"u1"}""");

        Assert.Empty(host.Log.Exceptions);
        Assert.Equal(2, host.Log.Errors.Length);
        Assert.StartsWith(
            "Exception invoking method: Zorquel.Testing.TreacherousException: (message unreadable: NullReferenceException)",
            host.Log.Errors[0]);
        Assert.Equal("EventEmitter: Error in event 'Login' listener: (message unreadable: NullReferenceException)", host.Log.Errors[1]);
    });

    /// <summary>
    /// Builds the wire form of a device event: handler type, method name and message text,
    /// separated by bars.
    /// </summary>
    private static string DeviceEvent(string method, int errCode = 0) =>
        $"VelmarNative.DeviceHandler|{method}|{ScriptedNative.Text("", errCode: errCode)}";

    /// <summary>
    /// The answer is serialised once more because the event carries it as a string, with its quotes
    /// escaped, and not as a nested object.
    /// </summary>
    private static string AdEvent(string state, string answer) =>
        $$"""{"ad_state":"{{state}}","ad_placeid":"","ad_callback":{{Outcome.Json(answer)}}}""";
}
