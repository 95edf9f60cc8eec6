/*
 * Checks how ABManager loads bundles, shares them, counts references and unloads them after ten
 * idle seconds. Most tests describe bundles in a line such as "a=one>b", where "a" depends on "b";
 * Start packs them and initialises the manager, while the browser tests call ABManager.Init, some
 * with a TestCdn. Load and Run drive an operation to its end, after which a test moves the clock
 * and reads the "unload" lines, whose order is often part of the check. ABManager.Active is shared
 * static state that an initialisation sets, so it must not be used before one.
 */
using System.Collections;
using System.Text;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class BundleManagerTests
{
    [Fact]
    public void Loads_of_one_bundle_share_it_and_wait_for_its_direct_dependencies_only() => TestHost.Run(host =>
    {
        var manager = Start(host, "ui/a=one>b b=one>c c=one");

        // Both operations are begun before either can finish, and they spell the name differently,
        // yet they must end with one shared bundle.
        var text = manager.LoadAssetAsync("UI/A", Device.Asset, typeof(TextAsset));
        var whole = manager.LoadBundleAsync("ui/a");
        Assert.Equal((false, 0f, null), (text.isDone, text.Progress(), text.GetAsset()));
        Run(host, text);

        Assert.Equal((true, 1f), (whole.isDone, text.Progress()));
        Assert.Same(whole.GetLoadedAB()!.m_AssetBundle!.Load<TextAsset>(Device.Asset), text.GetAsset());
        Assert.Null(text.GetAsset<Texture>());
        Assert.NotNull(manager.GetABSync("UI/A"));
        // GetABSync accepts capitals, while GetFinishedAB finds the bundle by its lower-case name
        // alone.
        Assert.Null(manager.GetFinishedAB("UI/A"));
        // "b" was loaded for "a", but its own dependency "c" was not, so "b" is not handed out by
        // itself.
        Assert.Null(manager.GetABSync("b"));
    });

    [Fact]
    public void An_idle_bundle_goes_after_ten_unscaled_seconds_with_the_dependencies_nobody_asked_for() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one>b,c b=one c=one");
        // With game time stopped, the bundles expire only if the manager counts unscaled time.
        FrameTime.Scale = 0;
        var a = Load(host, "a");
        var asset = a.m_AssetBundle!.Load<TextAsset>(Device.Asset)!;
        a.m_UnloadMode = true;
        // The reference is the one "a" holds. Looking "c" up also counts as asking for it, which
        // is why it does not go together with "a" below as "b" does.
        Assert.Equal(1, manager.GetFinishedAB("c")!.Ref);

        host.StepFor(9.9);
        // Starts the ten seconds anew: 19.8 seconds after loading, "a" is still there.
        manager.GetABSync("a");
        host.StepFor(9.9);
        Assert.Empty(host.Log.Lines);

        host.StepFor(0.2);
        Assert.Equal(["b unload", "a unload"], host.Log.Lines);
        // The unload mode set above makes the assets go with their bundle.
        Assert.False(asset.IsAlive);

        // "c" has ten seconds of its own once "a" has let go of it.
        host.StepFor(10);
        Assert.Equal(["b unload", "a unload", "c unload"], host.Log.Lines);
    });

    [Fact]
    public void A_dependency_that_two_bundles_share_goes_with_the_last_of_them() => TestHost.Run(host =>
    {
        using var cdn = new TestCdn("a=one>shared b=one>shared,late late=one shared=one");
        var arrival = new TaskCompletionSource();
        // Holds "late" back until the test lets it go, so that "b" has to wait for a dependency
        // over many frames.
        cdn.Script("late", async context =>
        {
            await arrival.Task;
            await TestCdn.Bytes(File.ReadAllBytes(Path.Combine(cdn.Folder, "late")))(context);
        });
        // An empty body is no bundle, so "b" fails, and the failure callback shows the moment.
        cdn.Script("b", TestCdn.Bytes([]));
        Run(host, ABManager.Init(h5mode: true, cdn.Address + "/", Device.RecordIn(cdn.Folder).ByName(), ver: null));
        Load(host, "a");

        // Only a failure tells when "b" has arrived. From then on it asks in every frame for its two dependencies.
        bool arrived = false;
        ABManager.Active.onLoadFailed = (_, _) => arrived = true;
        var b = ABManager.Active.LoadBundleAsync("b");
        host.WaitUntil(() => arrived);
        // While "b" waits it asks for "shared" frame after frame. If that added a reference each
        // time, "shared" would not go at the end.
        host.StepFor(5);
        arrival.SetResult();
        host.WaitUntil(b.IsDone);
        host.Log.Clear();

        // It is 10.1 seconds since "a" was loaded but 5.1 since "b" ended, so "a" goes and "b"
        // still holds "shared".
        host.StepFor(5.1);
        Assert.Equal(["a unload"], host.Log.Lines);
        // Now the time of "b" is up as well. It has no line of its own, as it had no bundle to
        // unload, but it releases both dependencies.
        host.StepFor(5);
        Assert.Equal(["a unload", "shared unload", "late unload"], host.Log.Lines);
    });

    [Theory]
    [InlineData("a=one>a", "a", "a")]
    [InlineData("a=one>b b=one>a", "a b", "a b")]
    [InlineData("a=one>b b=one>c c=one>a other=one", "a b", "a b c")]
    [InlineData("a=one>b,other b=one>a other=one", "a", "a b other")]
    public void Bundles_that_depend_on_each_other_stay_while_one_of_them_is_used_and_then_go_together(
        string bundles, string handedOut, string unloaded) => TestHost.Run(host =>
    {
        var manager = Start(host, bundles);
        string[] names = handedOut.Split(' ');
        Array.ForEach(names, name => Load(host, name));
        // One reference to the last name has to keep the whole circle, although its other members
        // have long been idle.
        manager.RefAB(names[^1]);

        host.StepFor(30);
        Assert.Empty(host.Log.Lines);

        manager.UnRefAB(names[^1]);
        host.StepFor(10.1);
        // The order within a circle is left open, so the names are sorted. In the third case "c"
        // goes too, having been loaded for "b", while "other" was not loaded at all.
        Assert.Equal(unloaded.Split(' '), host.Log.Lines.Select(line => line.Replace(" unload", "")).Order());
    });

    [Fact]
    public void The_last_release_restarts_the_timer_and_one_too_many_does_not() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one");
        var a = Load(host, "a");
        host.StepFor(5);
        manager.RefAB("A");
        host.StepFor(20);

        // The count falls to zero 25 seconds after loading, and the ten seconds begin here.
        manager.UnRefAB("A");
        host.StepFor(9.9);
        // One release too many leaves the count at 0. Had it restarted the timer, the bundle would
        // still be open 0.2 seconds later.
        manager.UnRefAB("a");
        Assert.Equal((0, true), (a.Ref, a.m_AssetBundle!.IsOpen));

        host.StepFor(0.2);
        Assert.False(a.m_AssetBundle.IsOpen);
    });

    [Fact]
    public void An_operation_completes_although_what_it_found_loaded_expires_while_it_waits() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one>b b=one>c c=one");
        // Brings "b" along as a direct dependency, but not "c", so the operation below finds "b"
        // loaded and still has to wait.
        Load(host, "a");

        // Asked for within the frame, "c" cannot arrive before "a" has expired and taken "b" with it.
        ABLoadAssetOperation operation = null!;
        Probe.On().FirstFrame = () => operation = manager.LoadAssetAsync("b", Device.Asset, typeof(TextAsset));
        host.Step(TimeSpan.FromSeconds(11));
        Assert.Equal(["b unload", "a unload"], host.Log.Lines);

        host.WaitUntil(operation.IsDone);
        Assert.NotNull(operation.GetAsset());
    });

    [Fact]
    public void A_bundle_outlives_the_frame_that_hands_it_out_however_long_that_took() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one");
        Load(host, "a");

        var operation = manager.LoadBundleAsync("a");
        // A single step six times as long as the idle limit: the bundle must not expire in the
        // step that completes the operation.
        host.Step(TimeSpan.FromMinutes(1));

        Assert.True(operation.GetLoadedAB()!.m_AssetBundle!.IsOpen);
    });

    [Fact]
    public void A_failed_bundle_is_reported_once_ends_its_operations_empty_and_holds_back_no_other() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one>broken broken=one spare=one");
        // Deleted after the start, so the manifest still lists the bundle and its loading fails.
        File.Delete(Path.Combine(host.Options.PackagedAssetsPath, "broken"));
        List<string> failed = [];
        manager.onLoadFailed = (name, _) =>
        {
            failed.Add(name);
            // Starting a load from within the failure callback must not disturb the manager while
            // it works through its operations.
            manager.LoadBundleAsync("spare");
        };

        Assert.Equal("a=one broken= spare=one", Device.Load(host, "a", "broken", "spare"));
        // Asking again for the failed bundle ends with an empty result and without a second
        // report.
        Assert.Null(Load(host, "broken").m_AssetBundle);
        Assert.Equal(["broken"], failed);
        Assert.Empty(host.Log.Exceptions);
    });

    [Fact]
    public void An_asset_in_another_encoding_is_reported_and_holds_back_no_other_operation() => TestHost.Run(host =>
    {
        // In Latin-1 the "é" is the single byte 0xE9, which is not valid UTF-8 before a quotation
        // mark.
        var files = new Dictionary<string, byte[]> { ["a.template.json"] = Encoding.Latin1.GetBytes("""{ "name": "Café" }""") };
        var manager = Start(host, "");
        // Packed after the start, so the manager's manifest does not list "a", and it is loaded
        // all the same.
        Packer.Pack(host.Options.PackagedAssetsPath, [new BundleSource("a", [], files)], "1.0", "");

        var template = manager.LoadAssetAsync("a", "a.template.json", typeof(Template));
        var whole = manager.LoadBundleAsync("a");
        // Stops on an exception too, so that a broken operation fails the checks below instead of
        // holding the test up.
        host.WaitUntil(() => whole.isDone || host.Log.Exceptions.Length > 0);

        Assert.Equal((true, true, null), (whole.isDone, template.isDone, template.GetAsset()));
        Assert.Equal(["a.template.json: The file is not UTF-8."], host.Log.Errors);
    });

    [Fact]
    public void A_missing_name_ends_its_own_load_with_one_line_and_the_others_go_on() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one b=one");

        var mistaken = manager.LoadAssetAsync("a", null!, typeof(TextAsset));
        Assert.Equal("a=one", Device.Load(host, "a"));
        host.Step(3);
        // One line in spite of further steps: the mistaken load is ended and not tried again.
        Assert.Equal((true, null, 1), (mistaken.isDone, mistaken.GetAsset(), host.Log.Lines.Length));

        Run(host, manager.Preload([null!, "b"], keep: true));
        // The missing name adds a second line, and "b" still gets the reference that keeping it
        // means.
        Assert.Equal((1, 2), (manager.GetFinishedAB("b")!.Ref, host.Log.Lines.Length));
    });

    [Fact]
    public void A_preload_can_keep_its_bundles_and_ends_even_when_everything_is_unloaded_under_it() => TestHost.Run(host =>
    {
        var manager = Start(host, "a=one b=one c=one");
        // With nothing to load, the preload ends within the call that starts it.
        Assert.True(manager.StartRoutine(manager.Preload([], keep: true)).IsDone);

        Run(host, manager.Preload(["A", "b"], keep: true));
        Run(host, manager.Preload(["b"], keep: false));
        var (a, b) = (manager.GetFinishedAB("a")!, manager.GetFinishedAB("b")!);
        // Keeping adds one reference, and the later preload that does not keep "b" leaves its
        // count at 1.
        Assert.Equal((1, 1), (a.Ref, b.Ref));

        manager.StartRoutine(manager.Preload(["c"], keep: true));
        var operation = manager.LoadAssetAsync("c", Device.Asset, typeof(TextAsset));
        Assert.False(manager.IsPreloadDone());
        // Both the preload and the operation for "c" are under way here; they must end empty
        // instead of waiting for a bundle that was dropped. "a" is closed despite its reference,
        // and no "unload" line is written.
        manager.UnLoadAll();
        host.Step(2);

        Assert.True(manager.IsPreloadDone());
        Assert.Equal((true, null, false), (operation.isDone, operation.GetAsset(), a.m_AssetBundle!.IsOpen));
        Assert.Empty(host.Log.Lines);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_loads_in_spite_of_its_error_line_and_the_manager_outlives_it(bool additive) => TestHost.Run(host =>
    {
        var files = new Dictionary<string, byte[]> { ["Town.scene.json"] = Encoding.UTF8.GetBytes("""[{ "name": "Gate" }]""") };
        var manager = Start(host, "");
        Packer.Pack(host.Options.PackagedAssetsPath, [new BundleSource("unlisted", [], files)], "1.0", "");
        // Tells the two modes apart: it survives an additive load and goes when the scene is
        // replaced.
        var earlier = new SceneObject("earlier");

        Run(host, manager.LoadSceneAsync("Unlisted", "Town", additive));

        Assert.NotNull(SceneObject.Find("Gate"));
        Assert.Equal((additive, true), (earlier.IsAlive, manager.IsAlive));
        Assert.Equal(["LoadSceneAsync not support webgl, need modify code"], host.Log.Errors);
    });

    [Fact]
    public void A_scene_comes_from_the_bundle_that_was_asked_for_whatever_other_bundles_hold() => TestHost.Run(host =>
    {
        var manager = Start(host, "");
        Packer.Pack(host.Options.PackagedAssetsPath, [Level("level1", "Forest"), Level("level2", "Desert")], "1.0", "");

        // Both bundles hold a scene named "Level". Returning to the first after the second shows
        // that neither the latest nor the earliest bundle loaded decides.
        string[] built = [.. new[] { "level1", "level2", "level1" }.Select(level =>
        {
            var loading = manager.LoadSceneAsync("scenes/" + level, "Level", false);
            Run(host, loading);
            return SceneObject.Find("Forest") is not null ? "Forest" : SceneObject.Find("Desert") is not null ? "Desert" : "none";
        })];

        Assert.Equal(["Forest", "Desert", "Forest"], built);

        static BundleSource Level(string name, string root) => new(
            "scenes/" + name, [], new Dictionary<string, byte[]> { ["Level.scene.json"] = Encoding.UTF8.GetBytes($$"""[{ "name": "{{root}}" }]""") });
    });

    [Fact]
    public void Browser_mode_fetches_the_manifest_and_finds_bundles_by_their_names_without_the_digest() => TestHost.Run(host =>
    {
        string digest = new('f', 32);
        // The file's name carries the digest while the test asks for "A", so the manager has to
        // match names without it. "short" has no digest and must be found as well.
        using var cdn = new TestCdn($"a_{digest}=one>short short=one");
        cdn.Script("junk", TestCdn.Bytes([1, 2, 3]));
        Run(host, ABManager.Init(h5mode: true, cdn.Address + "/", manifest: null, "12"));
        List<string> failures = [];
        ABManager.Active.onLoadFailed = (name, error) => failures.Add($"{name}: {error}");

        Assert.Equal("A=one junk= absent=", Device.Load(host, "A", "junk", "absent"));

        Assert.Equal("?v=12", cdn.Queries[0]);
        // The names are sorted. "junk" and "absent" are not in the manifest and are still
        // requested, under the names they were asked for by.
        Assert.Equal([$"a_{digest}", "absent", "junk", "short"], cdn.Fetched);
        Assert.Equal(["junk: is not a valid asset bundle.", "absent: HTTP 404 Not Found"], failures);

        // From here on requests stay unanswered, so "silent" ends by the limit of 30 seconds.
        cdn.Hold();
        var silent = ABManager.Active.LoadBundleAsync("silent");
        host.WaitUntil(() => cdn.Fetched.Contains("silent"));
        host.Step(TimeSpan.FromSeconds(30));
        host.WaitUntil(silent.IsDone);
        Assert.Equal("silent: Slower than 1024 bytes a second for 30 seconds", failures[^1]);
    });

    [Theory]
    [InlineData(false, "app mode not need load manifest")]
    [InlineData(true, "get ab ERROR : ")]
    public void Without_a_manifest_no_load_starts(bool browser, string line) => TestHost.Run(host =>
    {
        host.Log.Clear();
        Run(host, ABManager.Init(browser, "nowhere/", manifest: null, ver: null));

        var operation = ABManager.Active.LoadBundleAsync("a");
        // Several steps, yet one line: the missing manifest is not reported again in later frames.
        host.Step(5);

        Assert.False(operation.isDone);
        Assert.StartsWith(line, host.Log.Lines[0]);
        Assert.Equal(["Please initialize AssetBundleManifest before load asset"], host.Log.Lines[1..]);
    });

    /// <summary>
    /// Packs first, because the initialisation reads the packaged files. The log is cleared last,
    /// so that tests can count lines from zero.
    /// </summary>
    private static ABManager Start(TestHost host, string packagedBundles)
    {
        Packer.Pack(host.Options.PackagedAssetsPath, Device.Bundles(packagedBundles), "1.0", "");
        Run(host, ResMgr.Init("", ""));
        host.Log.Clear();
        return ABManager.Active;
    }

    /// <summary>
    /// Also returns for a bundle that failed; its m_AssetBundle is then null.
    /// </summary>
    private static LoadedAB Load(TestHost host, string name)
    {
        var operation = ABManager.Active.LoadBundleAsync(name);
        Run(host, operation);
        return operation.GetLoadedAB()!;
    }

    private static void Run(TestHost host, IEnumerator steps)
    {
        var owner = Probe.On();
        // Without this, a scene load that replaces the scene would destroy the routine's owner,
        // and the wait below would not see the routine finish.
        owner.SceneObject.Persistent = true;
        var routine = owner.StartRoutine(steps);
        host.WaitUntil(() => routine.IsDone);
    }
}
