/*
 * Tests how answers from the native side settle the tasks that Platform and the handlers return. A
 * test makes a call, lets ScriptedNative answer with an action name, an "extra" payload and an
 * error code, and compares the task through Outcome as text. Three tests share the rows of Table
 * to cover success, error codes and repeated calls; the others deal with calls made from log
 * listeners, damaged text, payloads of the wrong shape, switch queries and initialisation. Calls
 * of one action replace each other, except switch queries, which are matched by sequence number.
 */
using System.Text.Json;
using Velmar.Host;
using VelmarNative;

namespace Velmar.Sdk.Tests.Messages;

public sealed class AnswerTests
{
    /// <summary>
    /// Marks rows whose expected failure text is the answer itself. That text is known once
    /// native.Answer has returned it, so the row cannot spell it out.
    /// </summary>
    private const string FailsWithTheAnswer = "fails with the whole answer";

    [Fact]
    public void Each_answer_settles_its_call() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        Assert.All(Table(), row =>
        {
            var task = row.Call();
            Assert.Equal(Outcome.Pending, Outcome.Of(task));
            string answer = native.Answer(row.Action, row.Extra);
            // Long expectations are broken over lines in the table, and removing the line ends
            // restores the single-line JSON that Outcome.Of gives.
            string expected = row.Outcome == FailsWithTheAnswer ? Outcome.Failed(answer) : row.Outcome.ReplaceLineEndings("");
            Assert.Equal(expected, Outcome.Of(task));
        });

        // One row holds a notice titled "raw" whose content cannot be decoded. It must give the
        // one error line of the whole table; the null content beside it gives none.
        Assert.Equal(["The content of the notice \"raw\" is not Base64 and stays as it came."], host.Log.Errors);
    });

    /// <summary>
    /// Uses the rows whatever their normal outcome, since a non-zero code has to win over the
    /// payload. A task that did not fail has no exception, so the type check also catches calls
    /// that succeeded or are still pending.
    /// </summary>
    [Fact]
    public void An_error_code_fails_the_call_with_the_whole_answer() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        Assert.All(Table(), row =>
        {
            var task = row.Call();
            string answer = native.Answer(row.Action, row.Extra, errCode: -3);
            Assert.Equal(answer, Assert.IsType<NativeCallException>(task.Exception?.InnerException).Message);
        });

        // The table includes a game-init answer with gameID "g". As a failure it must neither fill
        // the configuration nor reach the step that logs "apm enable1".
        Assert.Equal("", SdkConfig.SubGameId);
        Assert.False(host.Log.Has("apm enable1"));
    });

    [Fact]
    public void A_call_that_is_repeated_before_its_answer_fails_in_favour_of_the_later_one() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // With the time scale at zero, one host step must still be enough to fail the replaced
        // call.
        FrameTime.Scale = 0;
        Assert.All(Table(), row =>
        {
            var (earlier, later) = (row.Call(), row.Call());
            Assert.Equal(Outcome.Pending, Outcome.Of(earlier));
            host.Step();
            Assert.Contains("was replaced by a later one", Outcome.Of(earlier));
            Assert.Equal(Outcome.Pending, Outcome.Of(later));

            // An error code gives every row the same kind of outcome, so the check needs no
            // knowledge of the row's normal result.
            string answer = native.Answer(row.Action, row.Extra, errCode: 1);
            Assert.Equal(Outcome.Failed(answer), Outcome.Of(later));
        });

        // An answer that finds its promise already settled logs a "promise has" line, as the
        // initialisation test shows. None may appear here, so no call was settled twice.
        Assert.False(host.Log.Has("promise has"));
    });

    [Fact]
    public void A_call_made_on_hearing_the_request_of_another_goes_out_after_it_and_replaces_it() =>
        TestHost.RunUnstarted(host =>
        {
            var native = ScriptedNative.Start(host);
            FrameTime.Scale = 0;
            Func<Task>? callInside = null;
            Task? inside = null;
            Log.LineWritten += (text, _, _) =>
            {
                // Reacts to the log line of an outgoing request. Preloading an ad first sends a
                // report_log_post event, which is skipped so that the inner call starts on the
                // real request. The delegate is cleared before it is invoked, because the inner
                // call logs a request too and would otherwise start itself again.
                if (callInside is { } call && text.Contains("VSDK给android原生的消息") && !text.Contains("report_log_post"))
                {
                    callInside = null;
                    inside = call();
                }
            };
            Assert.All(Table(), row =>
            {
                callInside = row.Call;
                var outside = row.Call();
                // After the first step the inner call must still be waiting; the outer one is
                // checked for its replacement after the second.
                host.Step();
                Assert.Equal(Outcome.Pending, Outcome.Of(inside!));
                host.Step();
                Assert.Contains("was replaced by a later one", Outcome.Of(outside));

                string answer = native.Answer(row.Action, row.Extra, errCode: 1);
                Assert.Equal(Outcome.Failed(answer), Outcome.Of(inside!));
            });

            // Showing an ad returns no task, so its result is followed through onFail. A single
            // entry, "inside", shows that the later option took the placement over.
            List<string> failed = [];
            callInside = () => ShowAd("inside");
            _ = ShowAd("outside");
            host.Step();
            native.Answer("show_ad", """{"placementId":"a"}""", errCode: 1);
            Assert.Equal(["inside"], failed);

            Task ShowAd(string caller)
            {
                Platform.ShowRewardedVideoAd(new() { id = "a", onFail = _ => failed.Add(caller) });
                return Task.CompletedTask;
            }
        });

    [Fact]
    public void A_call_made_on_hearing_an_answer_leaves_that_answer_to_the_call_it_answers() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        Func<Task>? callAgain = null;
        Task? again = null;
        Log.LineWritten += (text, _, _) =>
        {
            // The repeat is made from inside native.Answer, as soon as the incoming message is
            // logged. Clearing the delegate first limits it to one repeat per row.
            if (callAgain is { } call && text.Contains("原生给VSDK的消息"))
            {
                callAgain = null;
                again = call();
            }
        };
        (Func<Task> Call, string Action, string Extra)[] table =
        [
            (() => Platform.GetUserData(), "sdk-get-uniqueId", """{"uniqueId":"u"}"""),
            (() => Platform.Pay(new()), "show-pay-dialog", "{}"),
            (() => Platform.CheckSwitches(new() { switchIdList = ["A"] }), "get-check-switchs", """{"sequence":1,"data":[1]}"""),
        ];
        // The first call must take the answer and the repeat must stay pending. For the switch
        // query this rests on the numbers: the first call has sequence 1, which the answer names,
        // and the repeat has another.
        Assert.All(table, row =>
        {
            var first = row.Call();
            callAgain = row.Call;
            native.Answer(row.Action, row.Extra);

            Assert.Equal((true, Outcome.Pending), (first.IsCompletedSuccessfully, Outcome.Of(again!)));
        });
    });

    [Fact]
    public void Callers_that_retry_at_once_replace_each_other_only_once_a_frame() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        Task[] callers = [Insist(), Insist()];
        host.Step(3);
        // Two first calls plus one retry for each of the three steps. If a replaced call failed at
        // once instead, the two callers would drive each other through their retries within a
        // single frame.
        Assert.Equal(2 + 3, native.TakeSent().Length);

        // No step follows, so these two answers alone have to end both callers.
        native.Answer("sdk-get-uniqueId", "{}");
        native.Answer("sdk-get-uniqueId", "{}");
        Assert.All(callers, caller => Assert.Equal("true", Outcome.Of(caller)));

        static async Task<bool> Insist()
        {
            // The limit keeps the test finite: a caller that is replaced every time returns false
            // and fails the check instead of looping on.
            for (int tries = 0; tries < 20; tries++)
            {
                try
                {
                    return await Platform.GetUserData() is not null;
                }
                catch (InvalidOperationException)
                {
                }
            }

            return false;
        }
    });

    [Fact]
    public void Half_a_surrogate_pair_is_read_as_the_replacement_character() => TestHost.RunUnstarted(host =>
    {
        // Rows differ in how the half pair arrives: as a JSON escape in a verbatim string, or as a
        // bare char. In the third row the reversed halves give two replacement characters, the
        // proper pair gives the emoji and the last half another replacement. In the fourth, an
        // escaped backslash before "ud83d" makes it plain text, while the half after the second
        // escaped backslash is replaced.
        var native = ScriptedNative.Start(host);
        (string Json, string Read)[] table =
        [
            (@"hi \ud83d", "hi \uFFFD"),
            ("hi \ud83d", "hi \uFFFD"),
            (@"\uDE00\uD83D\ud83d\ude00\ud83d\n", "\uFFFD\uFFFD😀\uFFFD\n"),
            (@"\\ud83d\\\ude00", "\\ud83d\\\uFFFD"),
        ];
        Assert.All(table, row =>
        {
            var (typed, untyped) = (Platform.GetUserData(), Message.Communicate<Dictionary<string, object>>("own", null));
            native.Answer("sdk-get-uniqueId", $$"""{"uniqueId":"{{row.Json}}"}""");
            // The damaged text is a key both beside "action" and inside "extra", and the value
            // there is the name of another action. The message must still reach the call waiting
            // for "own".
            native.Deliver(ScriptedNative.Dispatcher
                + $$$"""{"{{{row.Json}}}":0,"action":"own","extra":{"{{{row.Json}}}":"game-init"},"meta":{"errCode":0}}""");

            // Checked before Result is read, because Result would block the test on a task that
            // never ended.
            Assert.True(typed.IsCompleted && untyped.IsCompleted);
            Assert.Equal((row.Read, row.Read), (typed.Result.uniqueId, Assert.Single(untyped.Result!).Key));

            // This answer is also sent back, inside an analytics event.
            var preload = Platform.PreloadRewardedVideoAd(new());
            native.Answer("preload_ad", $$"""{"callbackName":"onAdLoaded","placementId":"{{row.Json}}"}""");
            Assert.Equal("done", Outcome.Of(preload));
        });
    });

    /// <summary>
    /// A payload that cannot be read must fail the task with a JsonException rather than leave it
    /// pending. With a non-zero code the NativeCallException comes first, even if the payload is
    /// also of the wrong type. Pay gives back no data, so a string in place of an object does it no
    /// harm and the expected failure is null.
    /// </summary>
    [Fact]
    public void An_answer_whose_payload_does_not_fit_still_ends_its_call() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        (Func<Task> Call, string Action, string Extra, int ErrCode, Type? Failure)[] table =
        [
            (() => Platform.Init(null), "game-init", """{"env":null}""", 0, typeof(JsonException)),
            (() => Platform.Login(LoginType.Normal), "user_login_show_dialog", "\"\"", 4, typeof(NativeCallException)),
            (() => Message.Communicate<int>("own", null), "own", "{}", 0, typeof(JsonException)),
            (Switches, "get-check-switchs", """{"sequence":1,"data":[null]}""", 0, typeof(JsonException)),
            (Switches, "get-check-switchs", """{"sequence":2,"data":0}""", 4, typeof(NativeCallException)),
            (() => Platform.Pay(new()), "show-pay-dialog", "\"paid\"", 0, null),
        ];
        Assert.All(table, row =>
        {
            var task = row.Call();
            native.Answer(row.Action, row.Extra, row.ErrCode);
            Assert.Equal((true, row.Failure), (task.IsCompleted, task.Exception?.InnerException?.GetType()));
        });

        // Each call takes the next sequence number, so the two rows that use it must stay in the
        // order of the numbers 1 and 2 in their answers.
        static Task Switches() => Platform.CheckSwitches(new());
    });

    [Fact]
    public void A_switch_query_keeps_its_own_number_and_ids_and_fails_on_a_null_id() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // The null id fails this query without using up a number, which is why the next one is
        // answered as sequence 1.
        var unanswerable = Platform.CheckSwitches(new() { switchIdList = ["A", null!] });
        Task? listeners = null;
        // Starts a second query while the first is still logging. It gets number 2, and the first
        // must keep its own number and ids.
        Log.LineWritten += (text, _, _) =>
            listeners ??= text.StartsWith("[VSDK]") ? Platform.CheckSwitches(new() { switchIdList = ["B"] }) : null;
        string[] ids = ["A"];
        var query = Platform.CheckSwitches(new() { switchIdList = ids });
        // The result must still be keyed by "A", so the ids have to be those of the moment of the
        // call, not of the answer.
        ids[0] = "reused";

        native.Answer("get-check-switchs", """{"sequence":1,"data":[1]}""");
        native.Answer("get-check-switchs", """{"sequence":2,"data":[0]}""");

        Assert.IsType<ArgumentException>(unanswerable.Exception?.InnerException);
        Assert.Equal(("""{"A":1}""", """{"B":0}"""), (Outcome.Of(query), Outcome.Of(listeners!)));
    });

    [Fact]
    public void Switch_answers_find_their_queries_by_sequence_number() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        // ToList makes the calls at once and in order, so they carry the numbers 1 to 5 and the
        // query added next carries 6.
        var queries = Enumerable.Range(0, 5).Select(_ => Platform.CheckSwitches(new() { switchIdList = ["A", "B"] })).ToList();
        queries.Add(Platform.CheckSwitches(new() { switchIdList = ["A", "A"] }));

        // The answers arrive out of order. For the duplicate ids of query 6 the later value wins,
        // giving {"A":1}. Null data gives an empty result, a surplus third value is dropped, and a
        // missing one leaves its id out. The second answer to query 1 changes nothing, and the
        // last answer, having no number, leaves query 5 pending.
        native.Answer("get-check-switchs", """{"sequence":6,"data":[0,1]}""");
        native.Answer("get-check-switchs", """{"sequence":4,"why":"down"}""", errCode: 5);
        native.Answer("get-check-switchs", """{"sequence":3,"data":null}""");
        native.Answer("get-check-switchs", """{"sequence":2,"data":[-1,7,1]}""");
        native.Answer("get-check-switchs", """{"sequence":1,"data":[1]}""");
        native.Answer("get-check-switchs", """{"sequence":1,"data":[0,0]}""");
        native.Answer("get-check-switchs", "{}", errCode: 5);

        string[] expected =
        [
            """{"A":1}""",
            """{"A":-1,"B":7}""",
            "{}",
            Outcome.Failed("""{"action":"get-check-switchs","extra":{"sequence":4,"data":[]},"meta":{"errCode":5}}"""),
            Outcome.Pending,
            """{"A":1}""",
        ];
        Assert.Equal(expected, queries.Select(Outcome.Of));
        Assert.False(host.Log.Has("promise has"));
        Assert.Empty(host.Log.Errors);
    });

    /// <summary>
    /// The caller's continuation runs before the configuration is filled, so it still reads an
    /// empty game id; after native.Answer returns, the values are there. The env of -1 shows up as
    /// "Test", and 0 below as "Prod".
    /// </summary>
    [Fact]
    public void Initialisation_resumes_its_caller_and_then_fills_the_configuration() => TestHost.RunUnstarted(host =>
    {
        var native = ScriptedNative.Start(host);
        var seenByCaller = GameIdOnceInitialised();
        native.Answer("game-init", """{"gameID":"g","env":-1,"gameVersion":"3","distinctId":"d"}""");

        Assert.Equal("\"\"", Outcome.Of(seenByCaller));
        Assert.Equal(("g", "3", "d", "Test"),
            (SdkConfig.SubGameId, SdkConfig.GameVersion, SdkConfig.DeviceId, SdkConfig.EnvString));

        // Nobody waits for this second answer. It still updates the configuration, while the
        // promise, settled before, just logs that it has resolved.
        native.Answer("game-init", """{"gameID":"h","env":0}""");
        Assert.Equal(("h", "Prod"), (SdkConfig.SubGameId, SdkConfig.EnvString));
        Assert.Equal(["[VSDK]: promise has resolved", "apm enable1"], host.Log.Lines[^2..]);

        static async Task<string?> GameIdOnceInitialised()
        {
            await Platform.Init(null);
            return SdkConfig.SubGameId;
        }
    });

    /// <summary>
    /// Timestamps are cut to 32 bits: 4294967301 is 2^32 + 5 and reads as 5, and "4294967295" reads
    /// as -1, whereas the notice's startTime of 5000000000 is kept whole. Property names match in
    /// any case, and numbers and strings convert into each other. An env of 0 in the game-init
    /// answer becomes 1 in the result. The achievement type is case-sensitive: "PLATINUM" gives 1
    /// and "platinum" fails. Undecodable text is kept in a notice but fails the clipboard call.
    /// </summary>
    private static Row[] Table() =>
    [
        new(() => Platform.Init(null), "game-init",
            """{"gameID":"g","env":0,"gameVersion":"3","channel":"c","distinctId":"d","statusbarheight":24,"model":"m","new":[]}""",
            """
            {"gameId":"g","channel":"c","gameVersion":"3","distinctId":"d","env":1,"packageName":null,"statusbarheight":24,
            "deviceInfo":null,"sdkVersion":null,"model":null,"language":null}
            """),
        new(() => Platform.Login(LoginType.Normal), "user_login_show_dialog",
            """{"encryptTrellUser":"u","sign":"s","timestamp":4294967301}""",
            """{"encryptTrellUser":"u","timestamp":5,"sign":"s"}"""),
        new(() => Platform.Login(LoginType.Normal), "user_login_show_dialog",
            """{"ENCRYPTTRELLUSER":42,"Timestamp":"4294967295"}""", """{"encryptTrellUser":"42","timestamp":-1,"sign":null}"""),
        new(Platform.Logout, "user-logout", """{"any":[1,1.5,true,"thing",null]}""", "null"),
        new(AccountHandler.DeleteAccount, "apple-user-delete", "null", "null"),
        new(Platform.GetUserData, "sdk-get-uniqueId", """{"uniqueId":"a|b|c"}""", """{"uniqueId":"a|b|c"}"""),
        new(Platform.GetUserData, "sdk-get-uniqueId", "null", Outcome.Failed("The native message has no \"extra\".")),
        new(() => Platform.Pay(new()), "show-pay-dialog", """{"orderID":17,"orderIdStr":"17"}""", "null"),
        new(() => Platform.Pay(new()), "iap-purchase", "null", "null"),
        new(() => Platform.PreloadRewardedVideoAd(new()), "preload_ad", """{"callbackName":"onAdLoaded"}""", "done"),
        new(() => Platform.PreloadRewardedVideoAd(new()), "preload_ad", """{"callbackName":"vq_loadSuccess"}""", "done"),
        new(() => Platform.PreloadRewardedVideoAd(new()), "preload_ad", """{"callbackName":"onReward"}""", FailsWithTheAnswer),
        new(() => Platform.GetWechatGroupQrCode(new()), "sdk_get_qr_code", """{"activeQrCode":"q"}""", """{"activeQrCode":"q"}"""),
        new(() => Platform.GetNotice(new()), "get-notice-info", "{}", "[]"),
        new(() => Platform.GetNotice(new()), "get-notice-info",
            """
            {"list":[{"type":1,"title":"t","content":"5L2g5aW9","startTime":5000000000,"endTime":6,"sort":7,"status":"on",
            "interval":8,"speed":9,"param1":"a","param2":"b","param3":"c"}]}
            """,
            """
            [{"type":1,"title":"t","content":"你好","startTime":5000000000,"endTime":6,"sort":7,"status":"on",
            "interval":8,"speed":9,"param1":"a","param2":"b","param3":"c"}]
            """),
        new(NoticeContents, "get-notice-info",
            """{"list":[{"title":"raw","content":"not Base64!"},{"content":null},{"content":"b2s="}]}""",
            """["not Base64!",null,"ok"]"""),
        new(() => Platform.ShowModal(new()), "sdk-alert",
            """{"action":"action"}""", """{"cancel":false,"confirm":true,"content":"","errMsg":""}"""),
        new(() => Platform.ShowModal(new()), "sdk-alert",
            """{"action":"cancel"}""", """{"cancel":true,"confirm":false,"content":"","errMsg":""}"""),
        new(() => Platform.ShowModal(new()), "sdk-alert", "{}", """{"cancel":false,"confirm":false,"content":"","errMsg":""}"""),
        new(Platform.GetClipboardText, "sdk-get-passbord", """{"text":"5L2g5aW9"}""", """{"text":"你好","errMsg":""}"""),
        new(Platform.GetClipboardText, "sdk-get-passbord",
            """{"text":"not Base64!"}""", Outcome.Failed("The clipboard text of the native answer is not Base64.")),
        new(() => Platform.ShareWxMiniGameCard(new()), "wx-share-miniprogram", "null", "null"),
        new(() => Platform.ShareMsg(new()), "user-share-by-view", "null", "done"),
        new(() => Platform.GetTapTapAchievement(new()), "taptap-achievement",
            """{"achievementId":"a","achievementName":"n","type":"PLATINUM","totalStep":9}""",
            """{"achievementId":"a","achievementName":"n","type":1,"totalStep":9}"""),
        new(() => Platform.GetTapTapAchievement(new()), "taptap-achievement",
            """{"type":"platinum"}""", Outcome.Failed("Not found: platinum (Parameter 'description')")),
    ];

    /// <summary>
    /// Reduces the notices to their contents, so that the row on decoding need not repeat all the
    /// other properties.
    /// </summary>
    private static async Task<string?[]> NoticeContents() =>
        [.. (await Platform.GetNotice(new())).Select(notice => notice.content)];

    /// <summary>
    /// Call is a delegate, not a task, because the tests that share the table make the call afresh,
    /// some of them twice.
    /// </summary>
    private sealed record Row(Func<Task> Call, string Action, string Extra, string Outcome);
}
