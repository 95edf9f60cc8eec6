using System.Diagnostics;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;
using static Zorquel.Bench.Resources.UpdateRig;

namespace Zorquel.Bench.Resources;

internal sealed class LargeBundles : IMeasurement
{
    private const int Bundles = 6;
    private const int Rounds = 9;

    /// <summary>The sizes of a bundle's assets: a film, say, and forty pictures.</summary>
    private static readonly int[] AssetMebibytes = [60, .. Enumerable.Repeat(1, 40)];

    public string Name => "large";

    public string Description => "six bundles of 100 MiB fetched from a CDN on loopback, and one of them opened";

    public void Run(Report report)
    {
        using var rig = new UpdateRig();
        Publish(rig);
        var (time, growth) = rig.Update(version: 1, Bundles);
        report.Figure("fetching six: time", time.TotalSeconds, "s");
        report.AtMost("fetching six: growth of the working set", growth, 100, "MiB");

        string file = ResMgr.DownloadPath + "large0";
        var rounds = Enumerable.Range(0, Rounds).Select(_ => (Reading: Read(file), Opening: Open(file))).ToList();
        var reading = Median(rounds.Select(round => round.Reading));
        var opening = Median(rounds.Select(round => round.Opening.Time));
        double mostGrowth = rounds.Max(round => round.Opening.Growth);
        report.Figure("reading one into an array: median time", reading.TotalMilliseconds, "ms");
        report.Figure("opening one: median time", opening.TotalMilliseconds, "ms");
        report.AtMost("opening one: against reading it", opening / reading, 3, "x");
        report.AtMost("opening one: working set's growth against its size", mostGrowth / new FileInfo(file).Length, 1.3, "x");
    }

    private static void Publish(UpdateRig rig)
    {
        var assets = AssetMebibytes.Index()
            .ToDictionary(asset => $"{asset.Index}.bytes", asset => new byte[asset.Item * Mebibyte]);
        foreach (byte[] content in assets.Values)
        {
            Random.Shared.NextBytes(content);
        }

        Packer.Pack(rig.CdnFolder, [new BundleSource("large0", [], assets)], "1.0", "");
        byte[] zip = File.ReadAllBytes(Path.Combine(rig.CdnFolder, "large0"));
        rig.Publish(version: 1, Enumerable.Range(0, Bundles).Select(number => ($"large{number}", zip)));
    }

    private static TimeSpan Read(string file)
    {
        SettledMemory();
        long start = Stopwatch.GetTimestamp();
        File.ReadAllBytes(file);
        return Stopwatch.GetElapsedTime(start);
    }

    // The frames are not paced, since waiting for the next one would take as long as the work.
    private static (TimeSpan Time, long Growth) Open(string file)
    {
        long before = SettledMemory();
        long peak = before;
        long start = Stopwatch.GetTimestamp();
        var loading = Bundle.OpenAsync(file);
        while (!loading.IsDone)
        {
            Thread.Sleep(1);
            Engine.Step();
            peak = Math.Max(peak, Environment.WorkingSet);
        }

        var time = Stopwatch.GetElapsedTime(start);
        (loading.Result ?? throw new InvalidOperationException("The bundle did not open.")).Unload(withAssets: true);
        return (time, peak - before);
    }

    private static TimeSpan Median(IEnumerable<TimeSpan> times) => times.Order().ElementAt(Rounds / 2);
}
