/*
 * Checks that Packer.Pack is repeatable, raises the version only for real changes and refuses bad
 * input before it writes; one more test covers the CDN that serves the result. The private Pack
 * helper fixes the game version and turns the short "name=text>dependency" notation into bundles
 * through Device.Bundles.
 */
using System.Net;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class PackerTests
{
    [Fact]
    public void The_same_input_gives_the_same_bytes_and_rewrites_nothing()
    {
        using TempFolder first = new(), second = new();
        Pack(first, "A=one>UI/B UI/B=two");
        Pack(second, "ui/b=two a=one>ui/b");
        Assert.Equal(BundleSource.ReadFolder(first.Path), BundleSource.ReadFolder(second.Path));

        string[] files = Directory.GetFiles(first.Path, "*", SearchOption.AllDirectories);
        // With the times set back to 1970, any file that the second pack writes again gives itself
        // away, even if its bytes are the same.
        Array.ForEach(files, file => File.SetLastWriteTimeUtc(file, DateTime.UnixEpoch));
        Pack(first, "a=one>ui/b ui/b=two");
        Assert.All(files, file => Assert.Equal(DateTime.UnixEpoch, File.GetLastWriteTimeUtc(file)));
    }

    [Fact]
    public void The_version_rises_only_when_a_bundle_changes_comes_or_goes()
    {
        using var folder = new TempFolder();
        // Build 1 differs from build 0 in its commit alone and stays at version 1. Build 4 changes
        // nothing but a dependency and still raises it, from 3 to 4.
        string[] inputs = ["a=one", "a=one", "a=two", "a=two b=one", "a=two>b b=one", "b=one"];

        uint[] versions = [.. inputs.Select((bundles, build) => Pack(folder, bundles, $"commit {build}"))];

        Assert.Equal([1u, 1, 2, 3, 4, 5], versions);
        Assert.Equal(["b", "vfile"], Device.FilesIn(folder.Path));
    }

    /// <summary>
    /// The three cases are a name that leaves the folder, two names that are equal once lowercased,
    /// and a dependency that is not among the bundles.
    /// </summary>
    [Theory]
    [InlineData("../a=one")]
    [InlineData("a=one A=two")]
    [InlineData("a=one>b")]
    public void Bundles_that_a_device_could_not_use_are_refused_before_anything_is_written(string bundles)
    {
        using var folder = new TempFolder();

        Assert.Throws<InvalidDataException>(() => Pack(folder, bundles));
        Assert.Empty(Device.FilesIn(folder.Path));
    }

    [Fact]
    public async Task The_cdn_serves_nothing_from_outside_its_folder()
    {
        using var cdn = new TestCdn("a=one");
        using var client = new HttpClient();

        // Location is an absolute path to a file that exists, so the 404 cannot come from its
        // absence. Path.Combine drops its first argument when the second is absolute, which is how
        // such a request could otherwise leave the folder.
        using var answer = await client.GetAsync($"{cdn.Address}/{typeof(PackerTests).Assembly.Location}");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    private static uint Pack(TempFolder folder, string bundles, string commit = "") =>
        Packer.Pack(folder.Path, Device.Bundles(bundles), "1.0", commit);
}
