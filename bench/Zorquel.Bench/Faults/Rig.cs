using Zorquel.Sandbox.Server.Cdn;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>A device that outlives the starts of the real program on it, and the deployment that it talks to.</summary>
internal sealed class Rig : IDisposable
{
    /// <summary>Every run draws its moments and its bytes from this seed.</summary>
    public const int Seed = 9;

    /// <summary>What the sandbox's game logs once a new session has carried a request and its answer.</summary>
    public const string NewSession = "The server answered in ";

    private readonly VirtualScreen _screen = new(side: 800);
    private readonly TempFolder _folder = new();

    public Deployment Server { get; } = new();

    /// <summary>The folder that the data folder is made in. Neither exists at first.</summary>
    public string Home => Path.Combine(_folder.Path, "home");

    public string Data => Path.Combine(Home, "data");

    public string Downloads => Path.Combine(Data, ResMgr.abDir);

    public string Stored(string name) => Path.Combine(Downloads, name);

    public RunningProgram Start(string? startupHook = null) => new(
        "Zorquel.Desktop",
        _screen,
        ("ZORQUEL_SERVER", Server.Address),
        ("ZORQUEL_DATA_DIR", Data),
        ("DOTNET_STARTUP_HOOKS", startupHook));

    /// <summary>Publishes bundles of noise beside the game's own, in place of those of an earlier call.</summary>
    public void PublishNoise(int count, int size, Random random) => Server.Publish([.. Enumerable.Range(0, count).Select(number =>
    {
        byte[] noise = new byte[size];
        random.NextBytes(noise);
        var files = new Dictionary<string, byte[]> { ["noise.bytes"] = noise };
        return new BundleSource($"noise{number % 10}/{number}", ["Materials"], files);
    })]);

    /// <summary>The files that only the device or only the CDN has, or that they have with different bytes.</summary>
    public int CountDifferences()
    {
        var (stored, served) = (BundleSource.ReadFolder(Downloads), BundleSource.ReadFolder(Server.Cdn));
        return stored.Keys.Union(served.Keys).Count(name =>
            !stored.TryGetValue(name, out byte[]? ours)
            || !served.TryGetValue(name, out byte[]? theirs)
            || !ours.SequenceEqual(theirs));
    }

    public void Dispose()
    {
        Server.Dispose();
        _screen.Dispose();
        _folder.Dispose();
    }
}
