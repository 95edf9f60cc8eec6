/*
 * Stops updates at chosen moments and checks that the next start finishes them without needless
 * fetches. A gate from cdn.Hold keeps answers back, so a test can let an exact number of bundles
 * through before its RunUnstarted callback returns, which plays the kill. What the device knows is
 * its version file plus the journal lines written after it; Device.RecordIn reads the two
 * together, and Entries turns that into a set to compare with the CDN's. Tests usually publish
 * again before the next start, because that restarts the count in Fetched.
 */
using System.Text;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

/// <summary>Kills, full disks and damaged files. A start whose test ends in mid-update stands for one that is killed.</summary>
public sealed class RecoveryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_update_that_was_stopped_resumes_with_the_missing_bundles_and_ends_like_any_other(int stored)
    {
        // The dependencies form loops (a to b to c and back to a, and c with ui/d), so an update
        // that waited for dependencies to be stored first would never finish.
        const string Bundles = "a=two>b b=two>c,ui/d c=two>a ui/d=two>c";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        device.Install("a=one b=one>a");
        TestHost.RunUnstarted(host =>
        {
            cdn.Hold().Release(stored);
            device.BeginUpdate(host, cdn.Address);
            // All four requests must be out before the callback ends; otherwise a late one could
            // be counted with those of the next start.
            host.WaitUntil(() => cdn.Fetched.Length == 4 && File.Exists(device.Stored("vfile")));
            host.WaitUntil(() => Entries(device.Downloads).Count == stored);
        });
        var recorded = Entries(device.Downloads);
        // A record may fall short of the CDN's but may not claim anything that differs from it: an
        // entry is written for bytes that have arrived.
        Assert.Subset(Entries(cdn.Folder), recorded);

        cdn.StopHolding();
        cdn.Publish(Bundles);
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        // The next start asks for exactly the entries that were not recorded, in the order of the
        // served record. With stored = 1, three of the four are fetched.
        Assert.Equal(Entries(cdn.Folder).Except(recorded).Select(entry => entry.Name), cdn.Fetched);
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// The count is the number of bundles that must come from the CDN. In "release", a and c change
    /// and d is new, which makes 3. In "roll-back", a and c return to their old text, which makes
    /// 2. In "new package", the package already has the right b and c, so a and d remain.
    /// </summary>
    [Theory]
    [InlineData("release", "a=two b=one>a c=two d=two", 3)]
    [InlineData("roll-back", "a=one b=one>a c=one", 2)]
    [InlineData("new package", "a=four b=two c=three d=four", 2)]
    public void An_update_stopped_after_any_of_its_writes_ends_at_the_next_start_without_fetching_what_it_has_right(
        string kind, string bundles, int count)
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one>a c=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        if (kind == "roll-back")
        {
            cdn.Publish("a=two b=one>a c=two");
            TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        }
        else if (kind == "new package")
        {
            // Version 2 puts the package ahead of the downloaded record, which is still at version
            // 1, so the start has to weigh two sources that are each right about different
            // bundles.
            device.Install("a=three b=two c=three", version: 2);
        }

        // The update writes once as it begins and once for each bundle; the routine stands for its end, which comes in the
        // frame of the last bundle and which the existing tests of that moment reach.
        for (int recorded = 0; recorded <= count; recorded++)
        {
            // Every pass works on its own copy, so a stop after two writes does not build on what
            // the pass before it stored.
            using var stopped = device.Copy();
            cdn.Publish(bundles);
            TestHost.RunUnstarted(host =>
            {
                var gate = cdn.Hold();
                var (updater, routine) = stopped.BeginUpdate(host, cdn.Address);
                host.WaitUntil(() => cdn.Fetched.Length == count);
                // Stopping the routine keeps the end of the update from running, while the
                // requests already sent still store and record their bundles, as the wait below
                // relies on.
                routine.Stop();
                // Taken after the requests are out and before any answer is let through, so that
                // entries which were right beforehand do not count as newly recorded.
                var before = Entries(stopped.Downloads);

                if (recorded > 0)
                {
                    gate.Release(recorded);
                }

                // Counts the entries that match the CDN now and did not before. For recorded = 0
                // this holds at once, and the start ends with its plan made and nothing stored.
                host.WaitUntil(() => Entries(stopped.Downloads).Intersect(Entries(cdn.Folder)).Except(before).Count() == recorded);
            });
            var packaged = File.Exists(Path.Combine(stopped.Package, "vfile")) ? Entries(stopped.Package) : [];
            // Names that the device already has right, from its downloads or from its package. The
            // package may have no version file, as in the first two kinds, and then adds nothing.
            var right = Entries(stopped.Downloads).Union(packaged).Intersect(Entries(cdn.Folder)).Select(entry => entry.Name);

            cdn.StopHolding();
            cdn.Publish(bundles);
            TestHost.RunUnstarted(host => stopped.Update(host, cdn.Address));

            // For "release" stopped after one bundle, 3 - 1 = 2 requests remain. The next line
            // makes sure that they are the needed ones and not merely the right number.
            Assert.Equal(count - recorded, cdn.Fetched.Length);
            Assert.Empty(cdn.Fetched.Intersect(right));
            Assert.Equal(Entries(cdn.Folder), Entries(stopped.Downloads));
            // The comparison runs over the downloaded files and not over the CDN's, because
            // bundles that the package supplies are recorded without a file in the downloads.
            Assert.All(BundleSource.ReadFolder(stopped.Downloads), file => Assert.Equal(File.ReadAllBytes(Path.Combine(cdn.Folder, file.Key)), file.Value));
        }
    }

    /// <summary>
    /// Each of eight starts lets two bundles arrive and is then killed. A journal that was merely
    /// appended to would gain lines with every start, so its length after the first start serves as
    /// the limit for the others.
    /// </summary>
    [Fact]
    public void The_journal_stays_short_through_starts_that_each_stop_an_update_again()
    {
        static string Bundles(string text) => string.Join(' ', Enumerable.Range(0, 30).Select(number => $"b{number}={text}"));
        using var device = new Device();
        using var cdn = new TestCdn(Bundles("one"));
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        List<int> lengths = [];
        for (int start = 0; start < 8; start++)
        {
            cdn.Publish(Bundles("two"));
            TestHost.RunUnstarted(host =>
            {
                var gate = cdn.Hold();
                var (_, routine) = device.BeginUpdate(host, cdn.Address);
                // The last pass begins with 30 - 14 = 16 bundles missing and needs maxWWWCount + 2
                // requests, so the test works while maxWWWCount is at most 14. With a larger
                // value, one of its waits could never be met.
                host.WaitUntil(() => cdn.Fetched.Length == UpdateDowload.maxWWWCount);
                routine.Stop();
                int recorded = Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count();
                gate.Release(2);

                // The two freed slots are filled again, and those requests must have reached the CDN before the next start
                // begins counting its own.
                host.WaitUntil(() => Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count() == recorded + 2
                    && cdn.Fetched.Length == UpdateDowload.maxWWWCount + 2);
            });
            cdn.StopHolding();
            lengths.Add(File.ReadAllLines(device.Stored("vfile.journal")).Length);
        }

        // The lower bound of 1 shows that a journal was in use after each start, so that the upper
        // bound is not met by an empty file.
        Assert.All(lengths, length => Assert.InRange(length, 1, lengths[0]));
        cdn.Publish(Bundles("two"));
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        // Eight starts stored two bundles each, so 30 - 16 = 14 are left for the final one.
        Assert.Equal(14, cdn.Fetched.Length);
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// The kill falls between the last bundle's record and the end of the update. The next start
    /// must see that nothing is missing and still take the new version number.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_just_after_the_last_bundle_leaves_the_new_version_in_force(bool wrappedAnew)
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        cdn.Publish("a=two b=one");
        TestHost.RunUnstarted(host =>
        {
            var (updater, routine) = device.BeginUpdate(host, cdn.Address);
            // A positive count means that the update has its plan, so stopping the routine now
            // skips its end but not the download of "a".
            host.WaitUntil(() => updater.m_UpdateCount > 0);
            routine.Stop();
            // Both entries match the served ones from here on, although the routine never got to
            // finish.
            host.WaitUntil(() => Entries(device.Downloads).SetEquals(Entries(cdn.Folder)));
        });

        // The same record, with other filler before it.
        if (wrappedAnew)
        {
            // The rewrapped file has different bytes but the same content, so the device has to
            // compare the unwrapped records; comparing the files would miss that the version is
            // already complete.
            byte[] record = VersionContainer.Unwrap(File.ReadAllBytes(Path.Combine(cdn.Folder, "vfile")));
            cdn.Script("vfile", TestCdn.Bytes(VersionContainer.Wrap(record, ResMgr.magic, leadingFiller: 7)));
        }

        // The CDN is not published again here, so Fetched still holds the earlier request. The
        // update count of 0 is what shows that this start had nothing to do.
        TestHost.RunUnstarted(host => Assert.Equal((0, 2u), (device.Update(host, cdn.Address).m_UpdateCount, ResMgr.resVer)));
        Assert.Equal(2u, Device.RecordIn(device.Downloads).version);
    }

    [Fact]
    public void A_journal_from_before_the_last_rewrite_is_ignored_and_the_next_change_begins_a_new_one()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        var before = Device.RecordIn(device.Downloads).ByName();
        // The first line of a journal names the version file that it follows. This one does not
        // match the stored file, so its claim that "a" has the digest "stale" must not be applied.
        File.WriteAllText(
            device.Stored("vfile.journal"),
            $"{{\"follows\":\"{new string('0', 32)}\"}}\n{{\"set\":{{\"_name\":\"a\",\"_md5\":\"stale\",\"_deps\":[]}}}}\n");

        cdn.Publish("a=one b=two");
        TestHost.RunUnstarted(host =>
        {
            // Nothing is released, so b is withdrawn in the record and its new bytes never arrive.
            cdn.Hold();
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => cdn.Fetched.Length == 1);
            routine.Stop();
        });

        // Appended behind the stale line, the withdrawal of b would be ignored too.
        var record = Device.RecordIn(device.Downloads).ByName();
        Assert.Equal(["b"], cdn.Fetched);
        // The digest "?" marks a bundle as withdrawn: its file may be replaced at any moment and
        // cannot be relied on. Entry "a" keeps its digest from before, which shows that the stale
        // line had no effect.
        Assert.Equal((before["a"]._md5, "?"), (record["a"]._md5, record["b"]._md5));
    }

    /// <summary>
    /// Text without a line break would swallow the next line appended to it. The second start must
    /// therefore cut the fragment off before it writes, or its own bundle would be lost from the
    /// record.
    /// </summary>
    [Fact]
    public void A_line_cut_short_by_a_kill_is_cut_off_so_that_the_lines_written_after_it_are_read()
    {
        using var device = new Device();
        using var cdn = new TestCdn(TenBundles(3, "one"));
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        for (int start = 1; start <= 2; start++)
        {
            cdn.Publish(TenBundles(3, "two"));
            TestHost.RunUnstarted(host =>
            {
                var gate = cdn.Hold();
                var (_, routine) = device.BeginUpdate(host, cdn.Address);
                // Three bundles are missing at the first start and two at the second, which is 4 -
                // start.
                host.WaitUntil(() => cdn.Fetched.Length == 4 - start);
                int recorded = Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count();
                gate.Release();
                host.WaitUntil(() => Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count() == recorded + 1);
                routine.Stop();
            });
            cdn.StopHolding();
            // Half a line with no line break, as a kill in mid-write leaves it. The one added
            // after the second start is also still there when the record is read below.
            File.AppendAllText(device.Stored("vfile.journal"), "{\"set\":{\"_na");
        }

        // Seven were right from the start, and each start added one.
        Assert.Equal(9, Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count());
    }

    /// <summary>
    /// A failed append leaves the journal behind what the device holds. Writing just the next line
    /// would lose the bundle whose line failed, so the whole record goes into the version file
    /// instead.
    /// </summary>
    [Fact]
    public void After_a_journal_write_fails_the_next_write_puts_the_whole_record_down()
    {
        using var device = new Device();
        using var cdn = new TestCdn(TenBundles(3, "one"));
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        cdn.Publish(TenBundles(3, "two"));
        TestHost.RunUnstarted(host =>
        {
            var gate = cdn.Hold();
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => cdn.Fetched.Length == 3);
            File.Delete(device.Stored("vfile.journal"));
            // A folder in the journal's place makes the append fail, and removing it after the
            // error lets the next write succeed.
            var block = Directory.CreateDirectory(device.Stored("vfile.journal"));
            gate.Release();
            host.WaitUntil(() => host.Log.Errors.Length == 1);
            block.Delete();
            gate.Release();
            // All three bundles were withdrawn at the start, so one remaining "?" means that two
            // have been recorded, including the one whose journal write failed.
            host.WaitUntil(() => Device.RecordIn(device.Downloads).gds.Count(entry => entry._md5 == "?") == 1);
            routine.Stop();
        });

        // The version file holds both bundles, and the journal begins anew behind it.
        var versionFile = ResMgr.ReadRecord(File.ReadAllBytes(device.Stored("vfile")));
        var served = Device.RecordIn(cdn.Folder).gds.Select(entry => (entry._name, entry._md5));
        Assert.Equal(7 + 2, versionFile.gds.Select(entry => (entry._name, entry._md5)).Intersect(served).Count());
        Assert.Equal(2, File.ReadAllLines(device.Stored("vfile.journal")).Length);
    }

    /// <summary>
    /// Without the journal, the version file claims the old bytes for both bundles, which is wrong
    /// for the one that was replaced. The start has to check the files themselves to find that out.
    /// </summary>
    [Fact]
    public void A_journal_too_long_to_be_one_is_ignored_and_the_files_are_checked_against_the_version_file()
    {
        using var device = new Device();
        using var cdn = new TestCdn(TenBundles(2, "one"));
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        // One of the two arrives and the other stays as it was; then the journal that withdrew both is lost.
        cdn.Publish(TenBundles(2, "two"));
        TestHost.RunUnstarted(host =>
        {
            var gate = cdn.Hold();
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => cdn.Fetched.Length == 2);
            gate.Release();
            // Eight bundles were right from the start and one of the two has arrived, which makes
            // 9.
            host.WaitUntil(() => Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Count() == 9);
            routine.Stop();
        });
        cdn.StopHolding();
        // Either of the two held requests may be answered first, so the test looks up which bundle
        // arrived instead of assuming it.
        string arrived = Entries(device.Downloads).Intersect(Entries(cdn.Folder)).Select(entry => entry.Name).Single(name => name is "b0" or "b1");
        using (var journal = File.OpenWrite(device.Stored("vfile.journal")))
        {
            // 3 GiB, or 3,221,225,472 bytes, is more than an int can count and more than one byte
            // array can hold, so reading the journal whole has to fail or be refused.
            journal.SetLength(3L << 30);
        }

        // The CDN returns to the old text, which the version file already claims for both. The
        // bundle that never arrived still has it, so a single fetch is due for the one that was
        // replaced.
        cdn.Publish(TenBundles(2, "one"));
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.StartsWith("downloaded vfile.journal is unreadable and ignored, and the assets are checked : ", Assert.Single(host.Log.Warnings));
            Assert.Equal([arrived], cdn.Fetched);
        });
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// Replacing a bundle takes two steps in a fixed order: the record withdraws it, then the new
    /// file takes its place. When either step fails, the old file must stay whole, and the same
    /// update must finish once the obstacle is gone.
    /// </summary>
    [Theory]
    [InlineData("bundle")]
    [InlineData("record")]
    public void A_stored_bundle_stays_as_it_is_while_the_new_one_or_its_record_cannot_be_written(string blocked)
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        byte[] before = File.ReadAllBytes(device.Stored("a"));

        cdn.Publish("a=two");
        TestHost.RunUnstarted(host =>
        {
            DirectoryInfo[] blocks = [];
            if (blocked == "bundle")
            {
                device.Fill("a");
            }

            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            // The record is blocked after the start is through its own clearing, which would
            // remove a folder in the version file's place.
            host.WaitUntil(() => ABManager.Active is not null);
            if (blocked == "record")
            {
                blocks = device.BlockRecord();
            }

            host.WaitUntil(() => host.Log.Errors.Length > 0);
            Assert.StartsWith(blocked == "bundle" ? "download asset a failed : " : "vfile could not be stored : ", host.Log.Errors[0]);
            Assert.Equal(before, File.ReadAllBytes(device.Stored("a")));

            // A record that could not say that the bundle is withdrawn lets no attempt replace it.
            if (blocked == "record")
            {
                // Goes on for a while so that repeated attempts get their chance. None may even
                // send a request while the withdrawal cannot be written.
                host.StepFor(10);
                Assert.Empty(cdn.Fetched);
                Assert.Equal(before, File.ReadAllBytes(device.Stored("a")));
            }

            Array.ForEach(blocks, block => block.Delete());
            host.StepUntil(() => routine.IsDone);
            Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
        });
    }

    /// <summary>
    /// Here the record fails after the plan is made, so the bundles are still stored. Twelve of
    /// them make many failing writes, and the log must not repeat a message for each.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_written_is_reported_once_for_each_reason_while_the_bundles_go_on_arriving()
    {
        const string Bundles = "a=one b=one c=one d=one e=one f=one g=one h=one i=one j=one k=one l=one";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        TestHost.RunUnstarted(host =>
        {
            var (updater, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => updater.m_UpdateCount > 0);
            // Blocked after the count is known: an earlier block would keep the downloads from
            // beginning at all.
            var blocks = device.BlockRecord();
            host.StepUntil(() => routine.IsDone);
            Array.ForEach(blocks, block => block.Delete());

            Assert.NotEmpty(host.Log.Errors);
            Assert.All(host.Log.Errors, error => Assert.StartsWith("vfile could not be stored : ", error));
            // Distinct drops repeats, so equality means that no message occurs twice. Several
            // different reasons are allowed.
            Assert.Equal(host.Log.Errors.Distinct(), host.Log.Errors);
        });

        cdn.Publish(Bundles);
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// The new "a" is stored while the record cannot say so. Once the CDN returns to the package's
    /// version, that file would hide the right packaged one if the next start did not remove it.
    /// </summary>
    [Fact]
    public void A_bundle_that_was_stored_but_never_recorded_does_not_outlive_a_roll_back()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=two");
        device.Install("a=one");
        TestHost.RunUnstarted(host =>
        {
            var gate = cdn.Hold();
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => cdn.Fetched.Length == 1);
            // The blocks go up after the request is sent and before its answer, so the update gets
            // as far as storing the file and fails at recording it.
            var blocks = device.BlockRecord();
            gate.Release();
            host.WaitUntil(() => routine.IsDone);
            Array.ForEach(blocks, block => block.Delete());
        });
        Assert.Equal(["a", "vfile"], Device.FilesIn(device.Downloads));
        // The device now has a file that its record does not mention, which is the state that the
        // next start has to clean up.
        Assert.Empty(Device.RecordIn(device.Downloads).gds);

        cdn.StopHolding();
        cdn.Publish("a=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            // The package already has a=one, so the roll-back needs no request, and the load below
            // shows that the leftover a=two is no longer in the way.
            Assert.Empty(cdn.Fetched);
            Assert.Equal("a=one", Device.Load(host, "a"));
        });
    }

    [Theory]
    [InlineData("file")]
    [InlineData("pipe")]
    [InlineData("link")]
    public void What_stands_in_the_download_folders_place_and_is_no_folder_is_deleted_with_a_warning(string kind) =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            using var cdn = new TestCdn("a=one");
            // A new device has no data folder yet, and it must exist before something can be put
            // in the place of GameFiles inside it.
            Directory.CreateDirectory(device.Data);
            switch (kind)
            {
                case "file":
                    File.WriteAllText(device.Downloads, "?");
                    break;
                case "pipe":
                    NamedPipe.Make(device.Downloads);
                    break;
                default:
                    File.CreateSymbolicLink(device.Downloads, "/dev/zero");
                    break;
            }

            device.Update(host, cdn.Address);

            Assert.Equal(["GameFiles is not a folder where the downloads belong, and is deleted"], host.Log.Warnings);
            // The updater must make a real folder in the same start, and the bundle and the
            // version file both end up in it.
            Assert.Equal(["GameFiles/a", "GameFiles/vfile"], Device.FilesIn(device.Data));
            Assert.Equal("a=one", Device.Load(host, "a"));
        });

    /// <summary>
    /// An unreadable record cannot say whether a downloaded bundle is right. One that has the name
    /// of a packaged bundle would be loaded in its place, so it is deleted and the package is used.
    /// </summary>
    [Fact]
    public void Without_a_readable_record_the_start_removes_temporary_files_and_what_would_shadow_the_package() =>
        TestHost.RunUnstarted(host =>
        {
            using var device = new Device();
            device.Install("ui/a=one");
            Packer.Pack(device.Downloads, Device.Bundles("ui/a=two"), "1.0", "stale");
            Array.ForEach(["vfile", "ui/b.partial~", "notes"], name => File.WriteAllText(device.Stored(name), "?"));

            device.Start(host);

            Assert.StartsWith("downloaded vfile is unreadable", Assert.Single(host.Log.Warnings));
            // "notes" is neither temporary nor the name of a packaged bundle, so it is left alone,
            // and the unreadable version file stays too. The stored ui/a and the staged ui/b are
            // gone.
            Assert.Equal(["notes", "vfile"], Device.FilesIn(device.Downloads));
            Assert.Equal("ui/a=one", Device.Load(host, "ui/a"));
        });

    [Fact]
    public void A_recorded_bundle_is_fetched_again_when_neither_its_file_nor_the_package_has_its_bytes()
    {
        const string Bundles = "deleted=two kept=two packaged=one repackaged=one";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        device.Install("deleted=one packaged=one repackaged=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        File.Delete(device.Stored("deleted"));
        // The new package no longer has the recorded bytes of "repackaged", which had no download
        // of its own because the old package supplied it. "packaged" is unchanged and still needs
        // no file.
        device.Install("deleted=one packaged=one repackaged=other");
        cdn.Publish(Bundles);
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal(["deleted", "repackaged"], cdn.Fetched);
            // One warning for each of the two recorded bundles whose bytes are nowhere to be
            // found.
            Assert.Equal(2, host.Log.Warnings.Length);
            Assert.Equal(Bundles, Device.Load(host, "deleted", "kept", "packaged", "repackaged"));
        });
    }

    [Fact]
    public void A_recorded_dependency_that_nobody_has_is_put_right_without_fetching_the_bundle()
    {
        const string Bundles = "a=one>b b=one c=one>b";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        var record = Device.RecordIn(device.Downloads);
        // The bytes of "a" are right and just its dependency list is wrong, so the served record
        // is enough to correct it.
        record.ByName()["a"]._deps = ["b", "dropped"];
        Device.WriteRecord(device.Downloads, Encoding.UTF8.GetString(VersionJson.Write(record)));

        cdn.Publish(Bundles);
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal("a=one", Device.Load(host, "a"));
            Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors).Concat(cdn.Fetched));
        });
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// A missing file can be noticed while the update is planned, but damaged content shows only
    /// when the bundle is loaded. The first pass therefore fetches "missing", and its load of
    /// "damaged" fails in time for the second pass to fetch that.
    /// </summary>
    [Fact]
    public void A_packaged_bundle_is_fetched_by_the_same_start_when_it_is_missing_and_by_the_next_when_it_is_damaged()
    {
        const string Bundles = "damaged=one>sound missing=one sound=one";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        device.Install(Bundles);
        File.Delete(Path.Combine(device.Package, "missing"));
        File.WriteAllText(Path.Combine(device.Package, "damaged"), "damaged");

        foreach (var (fetched, loaded) in new[] { ("missing", "damaged= missing=one"), ("damaged", "damaged=one missing=one") })
        {
            cdn.Publish(Bundles);
            TestHost.RunUnstarted(host =>
            {
                device.Update(host, cdn.Address);

                Assert.Equal([fetched], cdn.Fetched);
                Assert.Equal(loaded, Device.Load(host, "damaged", "missing"));
            });
        }
    }

    /// <summary>
    /// These starts never contact the CDN, so what the failed load found out has to be kept on
    /// disk. Keeping it must not make the device take its downloads for a newer version than the
    /// package.
    /// </summary>
    [Fact]
    public void A_damaged_packaged_bundle_is_remembered_through_starts_without_an_update()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one>b b=one");
        device.Install("a=one>b b=one");
        File.WriteAllText(Path.Combine(device.Package, "a"), "damaged");

        for (int start = 0; start < 2; start++)
        {
            TestHost.RunUnstarted(host =>
            {
                device.Start(host);

                // The commit and the game version still come from the package, although the device
                // has noted the damage to "a".
                Assert.Equal(("packaged", "1.0", "a="), (ResMgr.resCommit, ResMgr.gameVer, Device.Load(host, "a")));
                // "b" remains loadable: damage to a bundle does not spread to those it depends on.
                Assert.NotNull(ABManager.Active.GetABSync("b"));
            });
        }

        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        Assert.Equal(["a"], cdn.Fetched);
    }

    /// <summary>
    /// The package's record lists "a" alone in both cases. A "metadata" file that exists but is not
    /// listed is still tried, so its error speaks of an invalid bundle and not of a missing one.
    /// </summary>
    [Theory]
    [InlineData(false, "not on the device: it is not packaged and was never downloaded.")]
    [InlineData(true, "load file err, maybe is not a valid asset bundle.")]
    public void A_bundle_that_is_neither_packaged_nor_downloaded_is_reported_as_missing_and_a_damaged_one_as_damaged(
        bool packaged, string reason)
    {
        using var device = new Device();
        device.Install("a=one");
        if (packaged)
        {
            File.WriteAllText(Path.Combine(device.Package, "metadata"), "damaged");
        }

        TestHost.RunUnstarted(host =>
        {
            device.Start(host);

            Assert.Equal("metadata=", Device.Load(host, "metadata"));
            Assert.Equal(["load asset metadata failed : " + reason], host.Log.Errors);
        });
    }

    /// <summary>
    /// The package still has a=one, but falling back to it would mix versions, so the load fails
    /// instead. Deleting the damaged file and withdrawing its entry make the next start fetch it.
    /// </summary>
    [Fact]
    public void A_damaged_bundle_is_reported_and_removed_and_the_next_start_fetches_it()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=two b=two");
        device.Install("a=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);
            File.WriteAllText(device.Stored("a"), "damaged");

            Assert.Equal("a=", Device.Load(host, "a"));
            Assert.Equal(["load asset a failed : load file err, maybe is not a valid asset bundle."], host.Log.Errors);
            // The stored "a" is deleted as soon as its load fails, and the journal has appeared
            // beside the version file to record the loss.
            Assert.Equal(["b", "vfile", "vfile.journal"], Device.FilesIn(device.Downloads));
        });

        TestHost.RunUnstarted(host =>
        {
            // Nothing but "a" is due, since "b" is still recorded with the right digest.
            Assert.Equal(1, device.Update(host, cdn.Address).m_UpdateCount);
            Assert.Equal("a=two", Device.Load(host, "a"));
        });
    }

    /// <summary>Ten bundles, of which the first few have the text that is changed, and the others "one".</summary>
    private static string TenBundles(int changed, string text) =>
        string.Join(' ', Enumerable.Range(0, 10).Select(number => $"b{number}={(number < changed ? text : "one")}"));

    /// <summary>
    /// Dependencies are joined into one string because arrays compare by reference, and two equal
    /// lists would then count as different entries. Their order matters as a result, and an entry
    /// whose _deps is null makes the join throw.
    /// </summary>
    private static HashSet<(string Name, string Digest, string Dependencies)> Entries(string folder) =>
        [.. Device.RecordIn(folder).gds.Select(entry => (entry._name, entry._md5, string.Join(',', entry._deps!)))];
}
