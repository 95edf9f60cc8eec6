/*
 * Damages a device's files between or during starts and checks that the updater repairs them. A
 * Device keeps its folders across several TestHost.RunUnstarted calls, each of which plays one
 * start of the app, while a TestCdn serves the bundles. Publishing again, even with the same
 * bundles, begins a new count in Fetched, so later assertions see the requests of the last start
 * alone. Most repairs are proved by comparing the download folder with the CDN folder.
 */
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

/// <summary>Damage that the device must mend by itself, so that a start after it ends like any other.</summary>
public sealed class HealingTests
{
    /// <summary>
    /// The package's record claims the right digest for "damaged", so the first update plans to
    /// fetch "other" alone. Only the failed load reveals the bad bytes, and that finding has to be
    /// kept on disk for the next start to act on it.
    /// </summary>
    [Fact]
    public void A_packaged_bundle_that_fails_to_load_during_an_update_is_fetched_by_the_next_start()
    {
        const string Bundles = "damaged=one other=two";
        using var device = new Device();
        using var cdn = new TestCdn(Bundles);
        device.Install("damaged=one other=one");
        File.WriteAllText(Path.Combine(device.Package, "damaged"), "damaged");
        TestHost.RunUnstarted(host =>
        {
            var gate = cdn.Hold();
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            // The one request shows that the plan is already made, so the failed load below comes
            // too late to change what this start fetches.
            host.WaitUntil(() => cdn.Fetched.Length == 1);

            Assert.Equal("damaged=", Device.Load(host, "damaged"));
            gate.Release();
            host.WaitUntil(() => routine.IsDone);
        });

        cdn.StopHolding();
        cdn.Publish(Bundles);
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal(["damaged"], cdn.Fetched);
            Assert.Equal("damaged=one", Device.Load(host, "damaged"));
        });
    }

    [Fact]
    public void A_version_file_that_cannot_be_stored_at_the_end_is_reported_and_taken_by_the_next_start_without_a_fetch()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));

        // The start clears what is not a file from the version file's places, so the disk fills after it.
        cdn.Publish("a=one b=one");
        TestHost.RunUnstarted(host =>
        {
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            host.WaitUntil(() => ABManager.Active is not null);
            device.Fill("vfile");
            host.StepUntil(() => routine.IsDone);

            Assert.StartsWith("vfile could not be stored : No space left on device", Assert.Single(host.Log.Errors));
            // The new version is in force in memory although its file could not be written.
            Assert.Equal((2u, "b=one"), (ResMgr.resVer, Device.Load(host, "b")));
        });

        cdn.Publish("a=one b=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Empty(cdn.Fetched);
            Assert.Empty(host.Log.Errors);
            Assert.Equal(2u, ResMgr.resVer);
        });
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_version_file_is_removed_with_a_warning()
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        File.Delete(device.Stored("vfile"));
        // The stray file makes the folder non-empty, so a plain non-recursive delete would not
        // remove it.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(device.Stored("vfile")).FullName, "stray"), "?");

        cdn.Publish("a=one b=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal("GameFiles/vfile is a folder where a file belongs, and is deleted", host.Log.Warnings[0]);
        });

        // A further start that fetches nothing proves that the repair left a complete record
        // behind, and not just the right bundles.
        cdn.Publish("a=one b=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        Assert.Empty(cdn.Fetched);
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    /// <summary>
    /// Opening a pipe to read blocks until a writer comes, and /dev/zero never ends, so the kind of
    /// file has to be checked before anything is read. A start that skipped the check would hang
    /// here instead of failing.
    /// </summary>
    [Theory]
    [InlineData("vfile", "pipe")]
    [InlineData("vfile.journal", "pipe")]
    [InlineData("vfile.partial~", "pipe")]
    [InlineData("vfile.journal.partial~", "pipe")]
    [InlineData("vfile", "link")]
    [InlineData("vfile.journal", "link")]
    public void A_pipe_or_a_link_in_the_place_of_a_file_of_the_store_is_removed_with_a_warning(string name, string kind)
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        TestHost.RunUnstarted(host => device.Update(host, cdn.Address));
        // File.Delete does nothing when the file is absent, as the staged names may be after a
        // finished update.
        File.Delete(device.Stored(name));
        if (kind == "pipe")
        {
            NamedPipe.Make(device.Stored(name));
        }
        else
        {
            File.CreateSymbolicLink(device.Stored(name), "/dev/zero");
        }

        cdn.Publish("a=one b=one");
        TestHost.RunUnstarted(host =>
        {
            device.Update(host, cdn.Address);

            Assert.Equal([$"GameFiles/{name} is not a file where a file belongs, and is deleted"], host.Log.Warnings);
            // Losing vfile loses the record that vouches for "a", so both bundles are fetched. In
            // the other cases the version file still lists "a", and "b" is the one that is
            // missing.
            Assert.Equal(name == "vfile" ? ["a", "b"] : ["b"], cdn.Fetched);
        });
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
    }

    [Theory]
    [InlineData("a.partial~")]
    [InlineData("a")]
    public void A_folder_in_the_place_of_a_bundle_or_of_its_staged_file_is_removed_with_a_warning(string place)
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        using var elsewhere = new TempFolder();
        File.WriteAllText(Path.Combine(elsewhere.Path, "kept"), "kept");
        string folder = Directory.CreateDirectory(Path.Combine(device.Stored(place), "inner")).FullName;
        // The link leads out of the download folder: the recursive delete must remove the link
        // itself and leave its target, which the last assertion checks.
        File.CreateSymbolicLink(Path.Combine(folder, "link"), Path.Combine(elsewhere.Path, "kept"));
        TestHost.RunUnstarted(host =>
        {
            var (_, routine) = device.BeginUpdate(host, cdn.Address);
            // Stopping at the first error lets a failed repair show up in the assertions below
            // rather than as a wait that runs out.
            host.WaitUntil(() => routine.IsDone || host.Log.Errors.Length > 0);

            Assert.Empty(host.Log.Errors);
            Assert.Equal([$"GameFiles/{place} is a folder where a file belongs, and is deleted"], host.Log.Warnings);
        });

        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
        Assert.Equal(["kept"], Device.FilesIn(elsewhere.Path));
    }
}
