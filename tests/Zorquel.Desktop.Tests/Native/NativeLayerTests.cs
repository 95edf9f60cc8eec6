/*
 * Checks what game code gets from the static Platform calls when the engine runs on the desktop's
 * native layer without a window. Each test body runs inside TestHost.RunUnstarted, so it can still
 * change the host's options; creating a WindowlessDesktop then installs the native layer and
 * starts the host. Answers come as tasks that finish in later frames, so a test brings the host on
 * with Step or Await before it looks at them.
 */
using Velmar;
using Velmar.Host;
using VelmarNative;

namespace Zorquel.Desktop.Tests.Native;

public sealed class NativeLayerTests
{
    [Fact]
    public void The_device_id_lasts_from_one_start_to_the_next_unless_its_file_is_damaged()
    {
        using var data = new TempFolder();
        var ids = new List<string?>();
        Start(data.Path, ids);
        Start(data.Path, ids);
        // Assert.Single also proves that two starts left just one file in the folder. Its new
        // content is no valid id, so the third start has to make another.
        File.WriteAllText(Assert.Single(Directory.GetFiles(data.Path)), "damaged");
        Start(data.Path, ids);

        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids[0], ids[1]);
        Assert.NotEqual(ids[0], ids[2]);

        // Each call runs a host of its own, so only the files in the folder carry over from one
        // start to the next. DataPath must be set before the WindowlessDesktop is made, because
        // that constructor starts the host.
        static void Start(string folder, List<string?> ids) => TestHost.RunUnstarted(host =>
        {
            host.Options = host.Options with { DataPath = folder };
            _ = new WindowlessDesktop(host);
            var init = Platform.Init(null);
            // The answer may not come within the call itself, only once Await has brought the host
            // on.
            Assert.False(init.IsCompleted);
            ids.Add(host.Await(init).distinctId);
        });
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_does_not_stop_the_start() => TestHost.RunUnstarted(host =>
    {
        // With a file at that path no folder can be made there, whatever rights the user has. It
        // has to be in place before the start.
        File.WriteAllText(host.Options.DataPath, "a file in the folder's place");
        _ = new WindowlessDesktop(host);

        Assert.Equal(Env.Production, host.Await(Platform.Init(null)).env);
        Assert.StartsWith("The device id could not be kept", Assert.Single(host.Log.Errors));
    });

    [Fact]
    public void A_guest_is_known_from_login_to_logout() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        string guest = "guest-" + host.Await(Platform.Init(null)).distinctId;
        var announced = new List<string?>();
        // Registered before the login, so that the list below shows exactly one announcement for
        // it.
        Platform.OnLogin(new() { listener = result => announced.Add(result.uniqueId) });

        var login = host.Await(Platform.Login(LoginType.Normal));
        // The timestamp is the host clock's time in whole Unix seconds, and the guest's name is
        // "guest-" with the 32 digits of the device id.
        Assert.Equal((guest, host.Clock.GetUtcNow().ToUnixTimeSeconds()), (login.encryptTrellUser, (long)login.timestamp));
        Assert.Equal([guest], announced);
        Assert.Equal(guest, host.Await(Platform.GetUserData()).uniqueId);

        host.Await(Platform.Logout());
        // Without a user the request fails; it does not answer with an empty one.
        Assert.Throws<NativeCallException>(() => host.Await(Platform.GetUserData()));
    });

    [Fact]
    public void The_named_switches_are_open_and_one_line_names_those_that_the_launcher_does_not_know() => TestHost.RunUnstarted(host =>
    {
        // Programs that other tests start meanwhile inherit this, so it names no switch that the launcher asks for.
        Environment.SetEnvironmentVariable("ZORQUEL_SWITCHES", "NEW_SHOP, FAST_TRAVEL,");
        // The variable is cleared right after this start, so the checks below pass only if the
        // names were read during it. The space and the last comma in the list must add no name of
        // their own.
        _ = new WindowlessDesktop(host);
        Environment.SetEnvironmentVariable("ZORQUEL_SWITCHES", null);

        // SHOP stays closed although NEW_SHOP is open, so names are compared whole. Both requests
        // are under way together, and each must get the answer for its own list.
        var first = Platform.CheckSwitches(new() { switchIdList = ["SHOP", "FAST_TRAVEL"] });
        var second = Platform.CheckSwitches(new() { switchIdList = ["NEW_SHOP"] });

        Assert.Equal(new() { ["SHOP"] = SwitchStatus.Closed, ["FAST_TRAVEL"] = SwitchStatus.Opened }, host.Await(first));
        Assert.Equal(new() { ["NEW_SHOP"] = SwitchStatus.Opened }, host.Await(second));
        Assert.Equal(
            ["ZORQUEL_SWITCHES opens NEW_SHOP, FAST_TRAVEL, which the launcher does not know: only game code that asks for a "
                + "switch by that name sees it open"],
            host.Log.Warnings);
    });

    [Fact]
    public void Clipboard_links_notices_and_analytics_are_served() => TestHost.RunUnstarted(host =>
    {
        var desktop = new WindowlessDesktop(host);
        // Quotes, a bar and a character outside the 16-bit range would show any loss on the way to
        // the clipboard and back.
        _ = Platform.SetClipboardText(new() { text = "你好 | \"😀\"" });
        Platform.OpenWebview(new() { url = "https://a.example/terms" });
        Platform.OpenApp(new() { schemeUrl = "app://me", httpUrl = "https://b.example/me" });
        // This link is missing from the expected list below: a file address must not reach the
        // browser.
        Platform.OpenWebview(new() { url = "file:///etc/passwd" });
        // The value under "sign" must be masked in the log, while "level" stays readable.
        Platform.PostGameLog(new() { eventName = "won", customData = { ["level"] = 3, ["sign"] = "hush" } });

        Assert.Equal("你好 | \"😀\"", desktop.Text);
        Assert.Equal(desktop.Text, host.Await(Platform.GetClipboardText()).text);
        Assert.Equal(["https://a.example/terms", "https://b.example/me"], desktop.OpenedLinks);
        Assert.Empty(host.Await(Platform.GetNotice(new())));
        Assert.True(host.Log.Has("""Analytics: track won {"level":3,"sign":"***"}"""));
    });

    [Fact]
    public void An_answer_is_dropped_when_a_later_request_would_get_it() => TestHost.RunUnstarted(host =>
    {
        var desktop = new WindowlessDesktop(host) { Text = "old" };
        Task<GetClipboardTextResult>? clipboard = null;

        // The later request comes at the last moment: in the frame of the answer, just ahead of it.
        MainThread.Post(() => clipboard = Platform.GetClipboardText());
        // This request reads "old". The posted one above runs just before its answer arrives and
        // must still get "new", not the answer that was meant for this one.
        _ = Platform.GetClipboardText();
        desktop.Text = "new";
        // Asked before the login, this request has no user to return. Its failure must not end up
        // with the request made after the login.
        _ = Platform.GetUserData();
        _ = Platform.Login(LoginType.Normal);
        var user = Platform.GetUserData();
        var failedAds = new List<string>();
        // Ads are told apart by id: the second "a" replaces the first, while "b" is left alone.
        // Three requests therefore give two failures, "b" and then "a".
        foreach (string id in new[] { "a", "b", "a" })
        {
            Platform.ShowRewardedVideoAd(new() { id = id, onFail = _ => failedAds.Add(id) });
        }

        Assert.StartsWith("guest-", host.Await(user).uniqueId);
        Assert.Equal("new", host.Await(clipboard!).text);
        Assert.Equal(["b", "a"], failedAds);
    });

    [Fact]
    public void Callers_that_retry_at_once_are_all_served_in_turn() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        Task<bool>[] callers = [Insist(), Insist(), Insist()];
        // One frame for each caller is enough only if each frame serves one of them for good.
        host.Step(callers.Length);

        Assert.All(callers, caller => Assert.True(caller is { IsCompleted: true, Result: true }));

        static async Task<bool> Insist()
        {
            // A displaced request throws InvalidOperationException, and the caller asks again at
            // once. The limit turns callers that displace each other forever into a false result
            // instead of a hang.
            for (int tries = 0; tries < 20; tries++)
            {
                try
                {
                    return await Platform.GetClipboardText() is not null;
                }
                catch (InvalidOperationException)
                {
                }
            }

            return false;
        }
    });

    [Fact]
    public void Focus_and_Escape_are_the_foreground_and_back_key_events() => TestHost.RunUnstarted(host =>
    {
        var native = new WindowlessDesktop(host).Native;
        var heard = new List<string>();
        Platform.OnShow(_ => heard.Add("foreground"));
        Platform.OnBackBtnTap(_ => heard.Add("back"));

        native.ReportFocusRegained();
        // Enter is neither event, so it must leave no trace in the list.
        native.ReportKey(Key.Enter);
        native.ReportKey(Key.Escape);
        host.Step();

        Assert.Equal(["foreground", "back"], heard);
    });

    [Fact]
    public void What_needs_a_provider_is_refused() => TestHost.RunUnstarted(host =>
    {
        _ = new WindowlessDesktop(host);
        var adOutcomes = new List<int>();
        Platform.ShowRewardedVideoAd(new()
        {
            id = "p",
            onReward = () => adOutcomes.Add(0),
            onFail = error => adOutcomes.Add(error.errCode),
        });
        Platform.SwitchTapTapAchievementToast(new());
        Task[] calls =
        [
            Platform.Pay(new()),
            Platform.PreloadRewardedVideoAd(new()),
            Platform.ShareMsg(new()),
            Platform.ShareWxMiniGameCard(new()),
            Platform.GetTapTapAchievement(new()),
            Platform.GetWechatGroupQrCode(new()),
            AccountHandler.DeleteAccount(),
            Message.Communicate<object>("unheard-of", null),
        ];
        // All refusals must arrive within this one frame. A call still pending has a null
        // Exception, which fails the type check below.
        host.Step();

        Assert.All(calls, call => Assert.IsType<NativeCallException>(call.Exception?.InnerException));
        // A reward would add 0, so a lone 1 shows that the ad failed once, with error code 1, and
        // gave nothing.
        Assert.Equal([1], adOutcomes);
        Assert.False(host.Log.Has("promise has"));
    });
}
