using System.Text;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

public sealed class BadNetworkTests
{
    [Fact]
    public void A_version_file_that_fails_or_is_hostile_is_asked_for_again_after_a_second() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        string[] hostile =
        [
            """{"gds":[{"_name":"a","_md5":"x"},{"_name":"../escaped","_md5":"x"}]}""",
            """{"gds":[{"_name":"vfile","_md5":"x"}]}""",
            """{"gds":[{"_name":"a","_md5":"x","_deps":["../../elsewhere"]}]}""",
            """{"gds":[{"_md5":"x"}]}""",
        ];
        cdn.Script("vfile",
        [
            TestCdn.ServerError,
            TestCdn.CutOff,
            TestCdn.Bytes("<html>Welcome to our hotel</html>"u8.ToArray()),
            .. hostile.Select(json => TestCdn.Bytes(Packer.Wrap(Encoding.UTF8.GetBytes(json)))),
        ]);
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        for (int failures = 1; failures <= 3 + hostile.Length; failures++)
        {
            host.WaitUntil(() => host.Log.Errors.Length == failures);
            host.StepFor(0.95);
            Assert.StartsWith("download manifest error : ", host.Log.Lines[^1]);
            Assert.Empty(Device.FilesIn(device.Data));
            host.StepFor(0.1);
        }

        host.WaitUntil(() => routine.IsDone);
        Assert.Equal(["GameFiles/a", "GameFiles/vfile"], Device.FilesIn(device.Data));
        Assert.Equal(["a"], cdn.Fetched);
        Assert.Single(cdn.Queries.Distinct());
    });

    [Fact]
    public void The_version_file_has_five_seconds_and_a_bundle_as_long_as_it_takes() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one");
        cdn.Script("vfile", TestCdn.Silence);
        var gate = cdn.Hold();
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        host.WaitUntil(() => cdn.Queries.Length == 1);
        host.Step(TimeSpan.FromSeconds(5));
        host.WaitUntil(() => host.Log.Has("download manifest error : Request timeout"));
        host.StepUntil(() => cdn.Fetched.Length == 1);
        host.Step(TimeSpan.FromHours(1));
        gate.Release(2);

        host.WaitUntil(() => routine.IsDone);
        Assert.Equal(["a"], cdn.Fetched);
    });

    [Fact]
    public void A_failed_transfer_is_repeated_at_once_and_wrong_bytes_after_a_second() => TestHost.RunUnstarted(host =>
    {
        using var device = new Device();
        using var cdn = new TestCdn("a=one b=one");
        byte[] wrongBytes = File.ReadAllBytes(Path.Combine(cdn.Folder, "b"))[..^1];
        cdn.Script("a", TestCdn.CutOff, TestCdn.ServerError, TestCdn.Bytes(wrongBytes));
        var (_, routine) = device.BeginUpdate(host, cdn.Address);

        host.WaitUntil(() => host.Log.Errors.Length > 0 && File.Exists(device.Stored("b")));
        host.StepFor(0.95);
        Assert.StartsWith("download asset a failed : Its MD5 is ", Assert.Single(host.Log.Errors));
        Assert.Equal(["a", "a", "a", "b"], cdn.Fetched);
        Assert.Equal(["b", "vfile"], Device.FilesIn(device.Downloads));
        Assert.Equal("b", Assert.Single(Device.RecordIn(device.Downloads).gds)._name);

        host.StepFor(0.1);
        host.WaitUntil(() => routine.IsDone);
        Assert.Equal(BundleSource.ReadFolder(cdn.Folder), BundleSource.ReadFolder(device.Downloads));
        Assert.Empty(host.Log.Exceptions);
    });
}
