/*
 * Drives the updater from end to end: a TestCdn publishes bundles on loopback, a Device holds the
 * package and download folders, and a TestHost runs the update routine. Update is used where only
 * the outcome matters, BeginUpdate where a test must watch the routine or expects it might fail.
 * Results are read from the host's log, the CDN's request list, the static ResMgr and the files on
 * disk. The order of Publish, Install and Update within a test matters, because each Publish
 * raises the CDN's version by one and empties its request list.
 */
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class UpdateTests
{
    [Fact]
    public void A_device_follows_the_cdn_through_an_install_an_update_no_difference_and_a_newer_package()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one>ui/b ui/b=one");
        TestHost.RunUnstarted(host =>
        {
            var updater = device.Update(host, cdn.Address);

            // Single over the distinct queries proves that the vfile and both bundles were
            // requested with one and the same query, which the logged address must then repeat.
            string query = Assert.Single(cdn.Queries.Distinct());
            Assert.Equal(
                [
                    $"download manifest url: {cdn.Address}/vfile{query}",
                    "remote res, ver: 1 commit: published game_ver: 2.0",
                    "update count is 2",
                ],
                host.Log.Lines);
            Assert.Equal((2, 1f), (updater.m_UpdateCount, updater.m_curProgress));
            Assert.Equal((1u, "published", "2.0"), (ResMgr.resVer, ResMgr.resCommit, ResMgr.gameVer));
            Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
            Assert.Equal("a=one", Device.Load(host, "a"));
            Assert.NotNull(ABManager.Active.GetABSync("ui/b"));
        });

        // Only the content of a changes, so ui/b keeps its digest and must not be fetched.
        // Publishing also cleared the requests of the first round, so Fetched shows this round
        // alone.
        cdn.Publish("a=two>ui/b ui/b=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal(["a"], cdn.Fetched);
            Assert.Equal((2u, "a=two"), (ResMgr.resVer, Device.Load(host, "a")));
        });

        // Two publishes take the CDN from version 2 to 4 but end with the bundles that the device
        // already has. The log therefore names version 4 with nothing to fetch, and the device's
        // own record stays at 2.
        cdn.Publish("a=two>ui/b ui/b=one gone=again");
        cdn.Publish("a=two>ui/b ui/b=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.True(host.Log.Has("remote res, ver: 4"));
            Assert.Empty(cdn.Fetched);
            Assert.Equal((2u, 2u), (ResMgr.resVer, Device.RecordIn(device.Downloads).version));
        });

        // The package and the CDN both reach version 5 with the same content, while the downloads
        // are still at 2. The newer package wins: the download folder goes, and both bundles load
        // without a fetch.
        cdn.Publish("a=three>ui/b ui/b=one");
        device.Install("a=three>ui/b ui/b=one", version: 5);
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Empty(cdn.Fetched);
            Assert.False(Directory.Exists(device.Downloads));
            Assert.Equal((5u, "a=three ui/b=one"), (ResMgr.resVer, Device.Load(host, "a", "ui/b")));
        });
    }

    /// <summary>
    /// A path cannot be a file and a folder at once, so the old bundle has to make way before the
    /// new one is stored. The neighbour uix shares the prefix ui without lying under ui/, and the
    /// final folder comparison shows that it survives.
    /// </summary>
    [Theory]
    [InlineData("ui=one", "ui/font/latin=two")]
    [InlineData("ui/font/latin=one ui/home=one", "ui=two")]
    public void A_name_can_turn_from_a_bundle_into_a_folder_and_back(string before, string after)
    {
        using var device = new Device();
        using var earlier = new TestCdn(before + " uix=one");
        using var later = new TestCdn(after + " uix=one");
        TestHost.RunUnstarted(host => device.Update(host, earlier.Address));

        TestHost.RunUnstarted(host =>
        {
            // Waiting for an error as well as for the end lets a failed update reach the assertion
            // below, which then shows the message.
            var (_, routine) = device.BeginUpdate(host, later.Address);
            host.WaitUntil(() => routine.IsDone || host.Log.Errors.Length > 0);

            Assert.Empty(host.Log.Errors);
            Assert.Equal(BundleSource.ReadFolder(later.Folder), BundleSource.ReadFolder(device.Downloads));
        });
    }

    [Fact]
    public void Version_zero_starts_the_store_and_fetches_nothing() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=two");
        device.Install("a=one");

        device.Update(host, cdn.Address, "0");

        Assert.Equal(["no update"], host.Log.Lines);
        // Queries includes the vfile, which Fetched filters out, so an empty list proves that not
        // even the manifest was asked for.
        Assert.Empty(cdn.Queries);
        Assert.Equal("a=one", Device.Load(host, "a"));
    });

    [Fact]
    public void The_query_is_fixed_for_a_numbered_version_and_follows_the_game_time_for_any_other() => TestHost.Run(host =>
    {
        var start = Probe.On().StartRoutine(ResMgr.Init("", ""));
        host.WaitUntil(() => start.IsDone);
        string?[] versions = ["7", "007", "-1", "", "1.5", null];

        // No step lies between the addresses of one list, and one step lies between the two lists.
        // An address that differs between them therefore depends on the game time.
        string[] early = [.. versions.Select(FirstAddress)];
        host.Step();
        string[] late = [.. versions.Select(FirstAddress)];

        Assert.All(early, address => Assert.Matches(@"cdn/vfile\?v=[0-9a-f]{32}$", address));
        Assert.Equal([true, true, false, false, false, false], early.Zip(late, (first, second) => first == second));
        Assert.Equal(3, early.Distinct().Count());

        string FirstAddress(string? version)
        {
            // The address is logged before StartRoutine returns, so the routine can be stopped at
            // once and the last log line is the one wanted.
            Probe.On().StartRoutine(new UpdateDowload().StartDowload("cdn", version)).Stop();
            return host.Log.Lines[^1];
        }
    });

    [Fact]
    public void Six_requests_are_in_flight_and_each_freed_slot_starts_one_more() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=1 b=1 c=1 d=1 e=1 f=1 g=1 h=1 i=1 j=1");
        // The gate holds back bundles but lets the vfile through, so the update gets as far as its
        // downloads and stops there.
        var gate = cdn.Hold();
        var counter = new CountingHandler();
        // The counter has to be in the options before the update begins, or its requests would not
        // pass through it.
        host.Options = host.Options with { HttpHandler = counter };
        var (updater, routine) = device.BeginUpdate(host, cdn.Address);

        host.WaitUntil(() => cdn.Fetched.Length >= 6);
        Assert.Equal(["a", "b", "c", "d", "e", "f"], cdn.Fetched);
        // Each release answers one bundle, which adds a tenth to the progress and frees a slot.
        // After one release 7 bundles have been asked for, after four all 10, and from then on the
        // count stays there.
        for (int stored = 1; stored <= 10; stored++)
        {
            gate.Release();
            host.WaitUntil(() => updater.m_curProgress >= stored / 10f && cdn.Fetched.Length >= Math.Min(6 + stored, 10));
        }

        host.WaitUntil(() => routine.IsDone);
        Assert.Equal((6, 10), (counter.MostAtOnce, cdn.Fetched.Length));
        Assert.Empty(host.Log.Exceptions);
    });

    [Fact]
    public void The_later_of_two_entries_counts_and_a_digest_that_is_no_md5_is_a_label() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one");
        string upperCase = Device.RecordIn(cdn.Folder).gds[1]._md5.ToUpperInvariant();
        // The later entry for a has a digest that cannot be an MD5, so a loads only if that text
        // is not compared with the content. The digest of b is correct but in upper case, so its
        // comparison must ignore case.
        Device.WriteRecord(cdn.Folder, $$"""
            {"gds":[{"_name":"a","_md5":"{{new string('0', 32)}}"},
                    {"_name":"b","_md5":"{{upperCase}}"},
                    {"_name":"a","_md5":"build 7"}]}
            """);

        device.Update(host, cdn.Address);

        // Fetched repeats a name for each request, so this also shows that two entries for a cause
        // one download.
        Assert.Equal(["a", "b"], cdn.Fetched);
        Assert.Equal("a=one b=one", Device.Load(host, "a", "b"));
    });

    [Fact]
    public void After_an_update_the_store_edits_the_new_record_and_not_the_old() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one c=one");
        device.Install("a=one", version: 0);
        device.Update(host, cdn.Address);

        // The installed record has version 0 and only a, the fetched one version 1 with a, b and
        // c. An edit of the old record would lose c and the new version.
        ResMgr.RemoveBundle("b");

        var record = Device.RecordIn(device.Downloads);
        Assert.Equal((1u, "published"), (record.version, record.commit));
        Assert.Equal(["a", "c"], record.gds.Select(entry => entry._name));
    });

    private sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Code after an await may resume on several pool threads at once, so the counter and its
        /// maximum change together under this lock.
        /// </summary>
        private readonly Lock _lock = new();
        private int _waiting;

        public int MostAtOnce { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
        {
            Count(1);
            // The handler returns when the response headers are in. A request held at the gate has
            // none yet, so it counts as waiting for as long as it is held.
            var response = await base.SendAsync(request, cancellation);
            Count(-1);
            return response;
        }

        private void Count(int change)
        {
            lock (_lock)
            {
                // The assignment inside Max applies the change in either direction, while the
                // maximum can only grow: going from 5 to 6 records 6, and going back to 5 leaves
                // it at 6.
                MostAtOnce = Math.Max(MostAtOnce, _waiting += change);
            }
        }
    }
}
