/*
 * Tests how the launcher gets its launch configuration and decides by it whether the start may go
 * on. Most cases go through Check, which runs a VersionManager alone against a small server whose
 * answer the test supplies. The others publish a configuration through a Deployment and start the
 * whole launcher, because they look at the log line, the store panel or the store button. The
 * answers depend on the device's switches, which ScriptedDevice returns.
 */
using Velmar.Host;
using Velmar.Tav;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Game;

namespace Zorquel.Desktop.Tests.Launcher;

public sealed class VersionCheckTests
{
    /// <summary>
    /// The records have different gaps on purpose: "debug" has no cdn_url and "audit" has an empty
    /// one. Both must be filled from "release", so an empty text counts as missing.
    /// </summary>
    private const string ThreeRecords = """
        {
          "release": { "res_ver": "1", "cdn_url": "release" },
          "debug": { "res_ver": "2" },
          "audit": { "res_ver": "3", "cdn_url": "" }
        }
        """;

    /// <summary>
    /// The last resort for cdn_url, expected when neither the chosen record nor "release" gives
    /// one.
    /// </summary>
    private const string BuiltInCdn = "https://cdn.zorquel.example/Android/production";

    /// <summary>
    /// The first switch selects "debug" and the second "audit", which wins when both are 1. A value
    /// of -1, a missing second value and a failed query count as off. Without named records the top
    /// level serves as "release". The gaps are filled only from "release" and the build: with [1,1]
    /// and just a "debug" record the result is version 0, not 5.
    /// </summary>
    [Theory]
    [InlineData(ThreeRecords, "[0,-1]", "1 release")]
    [InlineData(ThreeRecords, "[1,0]", "2 release")]
    [InlineData(ThreeRecords, "[1]", "2 release")]
    [InlineData(ThreeRecords, "[1,1]", "3 release")]
    [InlineData(ThreeRecords, null, "1 release")]
    [InlineData("""{ "res_ver": "4", "cdn_url": "flat" }""", "[0,1]", "4 flat")]
    [InlineData("""{ "debug": { "res_ver": "5" } }""", "[1,0]", "5 " + BuiltInCdn)]
    [InlineData("""{ "debug": { "res_ver": "5" } }""", "[1,1]", "0 " + BuiltInCdn)]
    [InlineData("null", "[0,0]", "0 " + BuiltInCdn)]
    public void The_switches_choose_a_record_whose_gaps_are_filled_from_release_and_the_build(
        string json, string? switches, string chosen) =>
        TestHost.RunUnstarted(host =>
        {
            var info = Check(host, switches, request => request.Answer(new TavDocument { ["data"] = TavUtils.J2T(json) }));

            Assert.Equal(chosen, $"{info.res_ver} {info.cdn_url}");
            // None of the configurations sets these two, so they must come from the build.
            Assert.Equal(("2.0.0", RuntimeEnv.APP_SERVER), (info.app_ver, info.game_url));
        });

    private const string Unknown = "The launch configuration has keys that this build does not know: ";
    private const string NoRecord = "The launch configuration has no record for this build (release), which runs with the built-in one";

    /// <summary>
    /// Covers which keys count as unknown and what replaces a missing record. Names are
    /// case-sensitive, so "Audit" is unknown, and a key inside a record is reported with its path,
    /// as "release.cdn_ur". A flat configuration counts as the release record, so it is missing
    /// only for debug or audit. A misspelt "relase" brings both complaints, joined in one line.
    /// </summary>
    [Theory]
    [InlineData(ThreeRecords, "[0,0]", null)]
    [InlineData("""{ "res_ver": "4", "cdn_url": "flat" }""", "[0,0]", null)]
    [InlineData("""{ "debug": { "res_ver": "5" } }""", "[1,0]", null)]
    [InlineData("""{ "relase": { "res_ver": "3" } }""", "[0,0]", Unknown + "relase, and has no record for this build (release), which runs with the built-in one")]
    [InlineData("""{ "release": { "res_ver": "3", "cdn_ur": "x" }, "debug": {}, "Audit": {} }""", "[0,0]", Unknown + "release.cdn_ur, Audit")]
    [InlineData("""{ "res_ver": "4", "cdn_ur": "flat" }""", "[0,0]", Unknown + "cdn_ur")]
    [InlineData("""{ "debug": { "res_ver": "5" } }""", "[0,0]", NoRecord)]
    [InlineData("""{ "audit": { "res_ver": "6" } }""", "[0,1]", null)]
    [InlineData("null", "[0,0]", NoRecord)]
    [InlineData("""{ "release": { "res_ver": "3" } }""", "[0,1]", "The launch configuration has no record for this build (audit), which runs with the release one")]
    [InlineData("""{ "res_ver": "4" }""", "[1,0]", "The launch configuration has no record for this build (debug), which runs with the release one")]
    [InlineData("""{ "audit": {} }""", "[1,0]", "The launch configuration has no record for this build (debug), which runs with the built-in one")]
    public void Keys_that_the_build_does_not_know_and_a_missing_record_are_named_in_one_line(
        string json, string switches, string? line) =>
        TestHost.RunUnstarted(host =>
        {
            Check(host, switches, request => request.Answer(new TavDocument { ["data"] = TavUtils.J2T(json) }));

            // Comparing the whole list also proves that there is one line at most; other warnings
            // are filtered out first.
            Assert.Equal(line is null ? [] : [line], host.Log.Warnings.Where(warning => warning.StartsWith("The launch configuration")));
        });

    [Fact]
    public void The_chosen_configuration_is_logged_with_its_values_and_without_its_secrets() => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment();
        // The two addresses carry a query value and a user name with password. The log must mask
        // the first as *** and drop the second, and leave the rest readable.
        deployment.Configure("""{ "res_ver": "0", "app_url": "https://store.example/z?ref=ad-7", "cdn_url": "https://cdn:pw@cdn.example/a" }""");
        new ScriptedDevice(host).StartLauncher(deployment);

        host.StepUntil(() => host.Log.Has("launchInfo: "));

        Assert.Contains(
            "launchInfo: {\"res_ver\":\"0\",\"app_ver\":\"2.0.0\",\"game_url\":\"" + RuntimeEnv.APP_SERVER + "\","
                + "\"app_url\":\"https://store.example/z?ref=***\",\"cdn_url\":\"https://cdn.example/a\",\"show_server_msg\":false}",
            host.Log.Lines);
    });

    [Fact]
    public void Refused_and_unreadable_answers_are_asked_for_again_each_second_and_no_body_means_the_default() =>
        TestHost.RunUnstarted(host =>
        {
            var asked = new List<string>();

            var info = Check(host, "[0,0]", request =>
            {
                asked.Add(TavUtils.T2J(request.Data, format: false));
                // The count already includes the current request, so the arms answer the first,
                // second and third request, and the last arm each one after that.
                return asked.Count switch
                {
                    1 => new GameMessage(request.Command, Code: 7),
                    2 => throw new InvalidOperationException("Becomes an HTTP 500."),
                    3 => request.Answer(TavUtils.J2T("""{ "data": { "_t_": "NoSuchType" } }""")),
                    _ => request.Answer(null),
                };
            });

            // Four identical requests show that a retry changes nothing in what is asked. Three
            // failures with a second's wait after each put the end between 3 and 3.2 seconds.
            Assert.Equal(Enumerable.Repeat("""{"id":"version"}""", 4), asked);
            Assert.InRange(FrameTime.GameTime, 3, 3.2);
            // There are three warnings for four answers: the refusal with code 7 logs none, and
            // the last warning comes from the answer without a body, which leads to the built-in
            // configuration.
            Assert.Collection(
                host.Log.Warnings,
                line => Assert.EndsWith("/login/getdynamicconfig failed: HTTP 500 Internal Server Error", line),
                line => Assert.StartsWith("dynamic config is unreadable : ", line),
                line => Assert.Equal(NoRecord, line));
            Assert.Equal("0", info.res_ver);
        });

    /// <summary>
    /// The build is 2.0.0. Parts are compared as numbers, so 10.0.0 is newer although it sorts
    /// lower as text, and a fourth part does not make a version newer. "2.1" is enough to decide,
    /// whereas "2.0" and "2.x.0" log an error and let the start go on.
    /// </summary>
    [Theory]
    [InlineData("2.0.1", true, false)]
    [InlineData("2.1", true, false)]
    [InlineData("10.0.0", true, false)]
    [InlineData("2.0.0.5", false, false)]
    [InlineData("1.9.9", false, false)]
    [InlineData("2.0", false, true)]
    [InlineData("2.x.0", false, true)]
    public void A_newer_application_version_stops_the_start_at_the_store_panel(string configured, bool stops, bool unreadable) =>
        TestHost.RunUnstarted(host =>
        {
            using var deployment = new Deployment();
            deployment.Configure($$"""{ "app_ver": "{{configured}}" }""");
            var launch = new ScriptedDevice(host).StartLauncher(deployment);

            host.StepUntil(() => host.Log.Has("launchInfo: "));
            // Ten further frames let the start reach the download where it may, and would expose
            // one that goes on behind the store panel.
            host.Step(10);

            Assert.Equal(stops, launch.oldAppTip.IsActiveInHierarchy);
            Assert.Equal(stops, host.Log.Has("app version not match, need update in app store"));
            Assert.Equal(!stops, host.Log.Has("Record: ResourceDownload"));
            Assert.Equal(unreadable, host.Log.Has("check app version error: "));
        });

    [Fact]
    public void The_store_button_opens_the_configured_page_and_quits() => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment();
        deployment.Configure("""{ "app_ver": "3.0.0", "app_url": "https://store.example/new" }""");
        var device = new ScriptedDevice(host);
        var launch = device.StartLauncher(deployment);
        host.StepUntil(() => launch.subview.Active);

        launch.btnAppStore.Click();

        Assert.Equal(["https://store.example/new"], device.OpenedLinks);
        Assert.False(Engine.IsRunning);
    });

    /// <summary>
    /// Runs one version check without the launch scene and returns its result. The answer function
    /// is called for each request, so it may count them, and an exception from it reaches the
    /// launcher as HTTP 500. The device is started before the routine, because the check queries
    /// the switches through it.
    /// </summary>
    private static LaunchInfo Check(TestHost host, string? switches, Func<GameRequest, GameMessage> answer)
    {
        var game = new GameServer();
        game.Handle("login_getdynamicconfig", request => [answer(request)]);
        using var server = LoopbackServer.Start(game.MapRoutes);
        new ScriptedDevice(host) { Switches = switches }.Start(server.Address);

        var manager = new VersionManager();
        var check = Probe.On().StartRoutine(manager.Start());
        // No result may be visible before the check is done; otherwise a caller could read a
        // half-filled one.
        Assert.Null(manager.GetLaunchInfo());
        host.StepUntil(() => check.IsDone);
        return manager.GetLaunchInfo()!;
    }
}
