/*
 * Checks how the version store combines the packaged record with the downloaded one and how it
 * keeps the downloaded one on disk. Each test writes records or installs a package, calls Start,
 * then works through the static ResMgr and reads the record back from the download folder.
 */
namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class VersionStoreTests
{
    /// <summary>
    /// The package has version 5, so the rows cover older, equal and newest. The largest uint must
    /// count as newer, which a signed comparison would get wrong, as it would read it as -1.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(uint.MaxValue, true)]
    public void Downloads_overlay_the_package_unless_they_are_older(uint version, bool inForce) => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        Device.WriteRecord(
            device.Package, """{"version":5,"commit":"old","gds":[{"_name":"a","_md5":"1"},{"_name":"b","_md5":"1"}]}""");
        Device.WriteRecord(device.Downloads, $$"""{"version":{{version}},"commit":"new","gds":[{"_name":"a","_md5":"2"}]}""");

        device.Start(host);

        Assert.Equal(inForce ? (version, "new") : (5u, "old"), (ResMgr.resVer, ResMgr.resCommit));
        // CheckUpdate is true when the given digest differs from the one in force, so the two
        // calls on a tell which record won.
        Assert.Equal((inForce, !inForce), (ResMgr.CheckUpdate("a", "1"), ResMgr.CheckUpdate("a", "2")));
        // b is only in the package and stays known under the overlay. c is in neither record, so
        // it needs an update.
        Assert.Equal((false, true), (ResMgr.CheckUpdate("b", "1"), ResMgr.CheckUpdate("c", "1")));
        Assert.Equal(inForce, Directory.Exists(device.Downloads));
    });

    [Fact]
    public void Saving_and_removing_rewrite_the_downloaded_file_at_once() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        device.Install("a=one", version: 5);
        device.Start(host);
        Assert.False(Directory.Exists(device.Downloads));

        ResMgr.Save("b", "1", ["a"]);
        ResMgr.Save("c", "1");
        ResMgr.Save("b", "2");
        // The second save of b gives no dependencies and so keeps the earlier ones, while c gets
        // an empty list. The packaged a is not copied into the downloaded record.
        Assert.Equal(["b:2>a", "c:1>"], Recorded());
        Assert.Equal(5u, Device.RecordIn(device.Downloads).version);

        Assert.True(ResMgr.SaveFile(ResMgr.DownloadPath + "b", "文"));
        // The name matches without regard to case, and only the entry goes: the file of b is still
        // there below.
        ResMgr.RemoveBundle("B");
        Assert.Equal(["c:1>"], Recorded());
        Assert.Equal("文"u8.ToArray(), File.ReadAllBytes(device.Stored("b")));

        Assert.False(ResMgr.SaveFile("no-folder", [1]));
        // b is a file, so no folder can be made under that name. The failure comes back as false
        // and not as an exception.
        Assert.False(ResMgr.SaveFile(ResMgr.DownloadPath + "b/under-a-file", [1]));

        IEnumerable<string> Recorded() =>
            Device.RecordIn(device.Downloads).gds.Select(entry => $"{entry._name}:{entry._md5}>{string.Join(',', entry._deps!)}");
    });

    [Fact]
    public void An_unreadable_packaged_file_is_logged_and_counts_as_absent() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        Device.WriteRecord(device.Package, """{"version":5,"gds":[{"_name":"a","_md5":"1"},""");

        device.Start(host);

        Assert.StartsWith("packaged vfile is unreadable", Assert.Single(host.Log.Errors));
        Assert.Equal((0u, true), (ResMgr.resVer, ResMgr.CheckUpdate("a", "1")));
    });

    [Fact]
    public void No_delete_leaves_the_download_folder() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        Device.WriteRecord(device.Downloads, """{"gds":[{"_name":"../saves/game","_md5":"1"}]}""");
        string saves = Directory.CreateDirectory(Path.Combine(device.Data, "saves")).FullName;
        File.WriteAllText(Path.Combine(saves, "game"), "not a bundle");
        // The link gives a second way out of the download folder, beside the entry name with its
        // two dots. Dropping the entry and clearing the folder must both leave the saved game
        // alone.
        Directory.CreateSymbolicLink(device.Stored("link"), saves);
        device.Start(host);

        Device.Load(host, "../saves/game");
        Assert.Empty(Device.RecordIn(device.Downloads).gds);
        ResMgr.DoNewPackage();

        Assert.Equal(["saves/game"], Device.FilesIn(device.Data));
    });
}
