/*
 * Runs the launch scene frame by frame against a local deployment and a ScriptedDevice, and checks
 * what the player sees, what is logged and which analytics steps are posted. A test prepares or
 * breaks the deployment first, starts the launcher, and then steps the host until a log line, a
 * status text or the game's root object appears. Launch keeps static state, which some tests read
 * directly and one carries over into a second load of the scene. The component classes at the end
 * are game roots that throw, named by a template that a test publishes.
 */
using System.Text;
using Velmar.Host;
using Zorquel.Sandbox;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Desktop.Tests.Launcher;

public sealed class StartUpTests
{
    /// <summary>
    /// Each value is one way to spoil the deployment, which Break carries out; the expected log
    /// line stands beside it in the theory's data.
    /// </summary>
    public enum Breakage
    {
        NoMetadata,
        NoCodeBundle,
        NoModuleInTheBundle,
        NoContainer,
        NoAssembly,
        NoRoot,
    }

    [Fact]
    public void A_first_start_shows_its_download_loads_the_code_and_reports_each_step() => TestHost.RunUnstarted(host =>
    {
        // Continuations run asynchronously, so that SetResult only releases the waiting requests
        // and does not run the server's work on the test's own thread.
        var percentageSeen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var deployment = new Deployment
        {
            BeforeAnswer = context => context.Request.Path.StartsWithSegments("/cdn", out var file) && file != "/vfile"
                ? percentageSeen.Task
                : Task.CompletedTask,
        };
        var device = new ScriptedDevice(host);
        var launch = device.StartLauncher(deployment);
        var shown = new List<string>();
        // Notes the status once per frame, with "-" in place of the percentage while the progress
        // text is hidden, so "检查更新中 -" means a check without progress.
        Probe.On().Frame = () =>
            shown.Add($"{launch.desc.Text} {(launch.progress.SceneObject.Active ? launch.progress.Text : "-")}");
        Assert.Equal("2.0.0", launch.version.Text);

        host.StepUntil(() => shown.Exists(status => status.EndsWith('%')));
        percentageSeen.SetResult();
        device.RunToHandOver();

        // Distinct keeps the order of first appearance, so repeated frames collapse and the first
        // two entries are the first two different statuses.
        Assert.Equal(["检查更新中 -", "正在更新中 0.0%"], shown.Distinct().Take(2));
        Assert.Equal("正在更新中 100.0%", shown[^1]);
        Assert.Equal("2.0.0\n1.0.0\n1\nsandbox", launch.version.Text);
        Assert.Contains("Velmar.Tav.dll meta load : Ok", host.Log.Lines);
        Assert.Equal("zorql_mix", Launch.sdk_init_result!.gameId);
        Assert.Empty(host.Log.Errors.Concat(host.Log.Exceptions));

        // The device keeps the outer "extra" of each report, which holds the event's name and
        // type; the step's own values lie in a second "extra" inside it.
        var steps = device.AnalyticsEvents.ConvertAll(posted => posted["extra"]!);
        Assert.All(
            device.AnalyticsEvents,
            posted => Assert.Equal("client_game_start track", $"{posted["eventName"]} {posted["eventType"]}"));
        Assert.Equal(
            ["VersionCheck", "ResourceDownload", "CodeLoad", "GameInit"],
            steps.Select(step => $"{step["game_start_type"]}"));
        // The last step's running time must equal the sum of the step durations, so time lost or
        // counted twice between steps would show. The tolerance of a thousandth absorbs float
        // rounding.
        Assert.Equal((float)steps[^1]["game_start_cur_time"]!, steps.Sum(step => (float)step["game_start_duration"]!), 1e-3);
    });

    [Fact]
    public void A_start_that_has_waited_a_minute_on_the_bundles_says_so_until_they_arrive() => TestHost.RunUnstarted(host =>
    {
        // The server's callback reads this captured variable at each request, so setting it to
        // false later mends the CDN without a restart. The version file is answered throughout, as
        // the wait is to be for bundles.
        bool failing = true;
        using var deployment = new Deployment
        {
            BeforeAnswer = context => failing && context.Request.Path.StartsWithSegments("/cdn", out var file) && file != "/vfile"
                ? Task.FromException(new IOException("The CDN has lost its disk."))
                : Task.CompletedTask,
        };
        var device = new ScriptedDevice(host);
        var launch = device.StartLauncher(deployment);
        var shown = new List<string>();
        Probe.On().Frame = () => shown.Add($"{launch.desc.Text} {(launch.progress.SceneObject.Active ? launch.progress.Text : "-")}");

        // Five seconds past the minute leave room for the time that went by before the download
        // began.
        host.StepUntil(() => FrameTime.GameTime > 65);
        Assert.Equal("资源下载失败，正在重试 0.0%", shown[^1]);
        Assert.Contains(host.Log.Errors, error => error.StartsWith("the update has waited a minute for asset ", StringComparison.Ordinal));

        failing = false;
        device.RunToHandOver();
        // The retry text must come after the normal one while the percentage is still at 0.0%.
        // Distinct would hide a return to the first text, so the last status is checked on its
        // own.
        Assert.Equal(["正在更新中 0.0%", "资源下载失败，正在重试 0.0%"], shown.Where(text => text.EndsWith(" 0.0%")).Distinct());
        Assert.Equal("正在更新中 100.0%", shown[^1]);
    });

    [Fact]
    public void A_failed_initialisation_a_late_server_and_a_refused_login_are_waited_out() => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment { IsDown = true };
        // Two refused initialisations cost about two seconds, one for each retry, which is why the
        // version check is expected between 2 and 2.2 seconds of game time.
        var device = new ScriptedDevice(host) { InitFailuresLeft = 2, LoginFailuresLeft = 1 };
        device.StartLauncher(deployment);

        host.StepUntil(() => host.Log.Has("Record: VersionCheck"));
        Assert.Equal(2, host.Log.Lines.Count(line => line.StartsWith("init fail: ")));
        Assert.InRange(FrameTime.GameTime, 2, 2.2);

        // By now the server has been down for about three seconds of the version check, and there
        // must still be no launch information; only then is it brought up.
        host.StepUntil(() => FrameTime.GameTime > 5);
        Assert.Null(Launch.launchInfo);
        deployment.IsDown = false;
        host.StepUntil(() => host.Log.Has("Record: StartButtonShow"));

        // Warnings about requests are left out because their number depends on how often the
        // launcher asked while the server was down. What remains must be the one refused login.
        Assert.StartsWith("The login failed", Assert.Single(host.Log.Warnings, line => !line.StartsWith("A request to ")));
    });

    [Theory]
    [InlineData(Breakage.NoMetadata, "load meta error")]
    [InlineData(Breakage.NoCodeBundle, "load dll error")]
    [InlineData(Breakage.NoModuleInTheBundle, "load dll error, invalid path")]
    [InlineData(Breakage.NoContainer, "Assembly dll error, invalid assembly")]
    [InlineData(Breakage.NoAssembly, "Assembly dll error, invalid assembly")]
    [InlineData(Breakage.NoRoot, "load asset error : Assets/Prefabs/xRoot.template.json")]
    public void A_loading_failure_logs_its_line_and_the_start_goes_on(Breakage breakage, string line) =>
        TestHost.RunUnstarted(host =>
        {
            using var deployment = new Deployment();
            Break(deployment, breakage);
            var device = new ScriptedDevice(host);
            var launch = device.StartLauncher(deployment);

            device.RunToHandOver();
            // Two more frames give a late exception or GameInit record the chance to appear before
            // the checks below rule them out.
            host.Step(2);

            Assert.Contains(line, host.Log.Errors);
            // Broken code or metadata does not keep the root object from being made; only the
            // withdrawn root bundle does. In either case the start counts as failed, so GameInit
            // is not recorded.
            Assert.Equal(breakage != Breakage.NoRoot, SceneObject.Find("xRoot") is not null);
            Assert.False(host.Log.Has("Record: GameInit"));
            Assert.Empty(host.Log.Exceptions);
            AssertStartFailedShown(launch);
        });

    /// <summary>
    /// The three roots differ in where the exception comes from: creation, the first frame, or a
    /// first frame that the root inherits from its base class.
    /// </summary>
    [Theory]
    [InlineData(nameof(FailingRoot))]
    [InlineData(nameof(FailingFirstFrame))]
    [InlineData(nameof(InheritedRoot))]
    public void A_game_that_fails_in_its_start_is_reported_on_the_launch_screen(string root) => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment();
        // Publishes a root bundle whose template has a single component, named by its full type
        // name. The type lives in this test assembly, so no game module has to be built for it.
        deployment.Publish(new BundleSource(
            "Prefabs/xRoot",
            [],
            new Dictionary<string, byte[]>
            {
                [Launch.RootTemplatePath] = Encoding.UTF8.GetBytes(
                    $$"""{ "name": "xRoot", "components": { "Zorquel.Desktop.Tests.Launcher.{{root}}": {} } }"""),
            }));
        var launch = new ScriptedDevice(host).StartLauncher(deployment);

        host.StepUntil(() => host.Log.Has("The game failed in its start"));

        Assert.Contains(host.Log.Exceptions, line => line.Contains("The game's code broke"));
        AssertStartFailedShown(launch);
    });

    [Fact]
    public void Failures_that_other_code_logs_as_the_game_starts_are_no_failure_of_the_start() => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment();
        var launch = new ScriptedDevice(host).StartLauncher(deployment);

        // As a request elsewhere that fails and is tried again, in every frame, on this thread and on another.
        Probe.On().Frame = () =>
        {
            Log.Exception(new IOException("A retried request failed"));
            Task.Run(() => Log.Exception(new IOException("A retried request failed"))).Wait();
        };
        host.StepUntil(() => SceneObject.Find("xRoot") is not null);
        // Runs past the root's creation and first frame, where the failing roots above throw, so a
        // wrong report would have had time to appear.
        host.Step(3);

        Assert.False(host.Log.Has("The game failed in its start"));
        Assert.NotEqual("游戏启动失败", launch.desc.Text);
    });

    [Fact]
    public void A_damaged_metadata_image_is_reported_and_the_code_still_loads() => TestHost.RunUnstarted(host =>
    {
        using var deployment = new Deployment();
        // Three arbitrary bytes are no assembly image. The log names the file without its last
        // extension, so "Damaged.dll.bytes" appears as "Damaged.dll".
        deployment.Publish(OneFile("metadata", "Damaged.dll.bytes"));
        var device = new ScriptedDevice(host);
        device.StartLauncher(deployment);

        device.RunToHandOver();

        Assert.Contains("Damaged.dll meta load : BadImage", host.Log.Lines);
        Assert.True(host.Log.Has("Record: GameInit"));
    });

    [Fact]
    public void The_code_bundles_go_after_ten_seconds_and_a_second_load_of_the_scene_skips_to_the_preloads() =>
        TestHost.RunUnstarted(host =>
        {
            using var deployment = new Deployment();
            var device = new ScriptedDevice(host);
            device.StartLauncher(deployment);
            device.RunToHandOver();
            // One second beyond the ten after which the bundles are let go.
            host.StepFor(11);
            Assert.Equal(
                ["base unload", "metadata unload", "prefabs/xroot unload"],
                host.Log.Lines.Where(line => line.EndsWith(" unload")).Order());
            Assert.Equal("user", Launch.EncryptTrellUser);
            // With the server down, a second load that still asked for the configuration or for
            // bundles could not get through. Clearing the log makes the checks below speak of the
            // second load only.
            deployment.IsDown = true;
            host.Log.Clear();

            var second = device.LoadFirstScene();
            // The user of the first login must be gone as soon as the scene has loaded again,
            // before any new login is answered.
            Assert.Empty(Launch.EncryptTrellUser);
            device.RunToHandOver();

            Assert.Same(second, Launch.Active);
            Assert.Empty(second.version.Text);
            Assert.True(host.Log.Has("Hello from the sandbox's game"));
            Assert.DoesNotContain(
                host.Log.Lines,
                line => line.Contains("game-init") || line.Contains("meta load") || line.Contains("Record: "));
            Assert.Empty(host.Log.Errors.Concat(host.Log.Exceptions));
        });

    private static void AssertStartFailedShown(Launch launch) =>
        Assert.Equal(("游戏启动失败", false), (launch.desc.Text, launch.progress.SceneObject.Active));

    /// <summary>
    /// Has to run before the launcher starts, since the launcher downloads whatever the deployment
    /// offers at that time.
    /// </summary>
    private static void Break(Deployment deployment, Breakage breakage)
    {
        // The arms are delegates because a switch expression needs a value from each arm; the
        // chosen one runs below. The code is broken at increasing depth: no bundle, a bundle
        // without the expected path, the right path with bytes that are no container, and a proper
        // container around bytes that are no assembly. The last arm serves NoRoot.
        Action action = breakage switch
        {
            Breakage.NoMetadata => () => deployment.Withdraw("metadata"),
            Breakage.NoCodeBundle => () => deployment.Withdraw("base"),
            Breakage.NoModuleInTheBundle => () => deployment.Publish(OneFile("base", "Elsewhere.bytes")),
            Breakage.NoContainer => () => deployment.Publish(OneFile("base", Launch.DllBundlePath)),
            Breakage.NoAssembly => () => deployment.Publish(GameBundles.Code([1, 2, 3])),
            _ => () => deployment.Withdraw("Prefabs/xRoot"),
        };
        action();
    }

    /// <summary>
    /// The content is too short to be a container or an assembly, so a test gets a bundle that
    /// opens but whose one file cannot be used.
    /// </summary>
    private static BundleSource OneFile(string bundle, string path) =>
        new(bundle, [], new Dictionary<string, byte[]> { [path] = [1, 2, 3] });
}

/// <summary>A game root whose code throws as it is created.</summary>
internal sealed class FailingRoot : Component
{
    /// <summary>
    /// The test looks for this message in the logged exceptions, so the three throwing classes must
    /// keep the same text.
    /// </summary>
    protected override void OnCreate() => throw new InvalidOperationException("The game's code broke");
}

/// <summary>A game root whose code throws in its first frame.</summary>
internal sealed class FailingFirstFrame : Component
{
    protected override void OnFirstFrame() => throw new InvalidOperationException("The game's code broke");
}

/// <summary>A game root whose code is all in its base class, which throws in the first frame.</summary>
internal sealed class InheritedRoot : FailingGameBase;

/// <summary>What a game's root may derive from.</summary>
internal abstract class FailingGameBase : Component
{
    protected override void OnFirstFrame() => throw new InvalidOperationException("The game's code broke");
}
