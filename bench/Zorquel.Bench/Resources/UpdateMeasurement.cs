using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Bench.Resources;

internal sealed class UpdateMeasurement : IMeasurement
{
    private const int Bundles = 1000;
    private const int BundleSize = 256 * 1024;
    private const int IdleBundles = 100;
    private const int IdleFrames = 10_000;

    // A slot starts its request in one frame and is emptied in the next at the earliest.
    private static readonly TimeSpan Least = TimeSpan.FromSeconds(Bundles / (UpdateDowload.maxWWWCount / 2.0) / 60);

    public string Name => "update";

    public string Description => "1,000 bundles of 256 KiB from a CDN on loopback at 60 Hz, and the bundle manager's idle frame";

    public void Run(Report report)
    {
        using var rig = new UpdateRig();
        MeasureUpdate(report, "first install", rig, version: 1);
        MeasureUpdate(report, "every bundle replaced", rig, version: 2);
        MeasureIdleManager(report, rig.Meter);
    }

    // The downloader never opens a bundle, so noise will do.
    private static IEnumerable<(string, byte[])> Noise()
    {
        byte[] content = new byte[BundleSize];
        for (int i = 0; i < Bundles; i++)
        {
            Random.Shared.NextBytes(content);
            yield return ($"group{i % 10}/bundle{i}", content);
        }
    }

    private static void MeasureUpdate(Report report, string what, UpdateRig rig, uint version)
    {
        rig.Publish(version, Noise(), "group0/bundle0");
        var (time, growth) = rig.Update(version, Bundles);

        report.Figure($"{what}: time", time.TotalSeconds, "s");
        report.AtMost($"{what}: against three bundles a frame", time / Least, 1.25, "x");
        report.AtMost($"{what}: work in 99 % of frames", rig.Meter.Percentile(0.99).TotalMilliseconds, 16, "ms");
        report.AtMost($"{what}: growth of the working set", growth, 150, "MiB");
    }

    private static void MeasureIdleManager(Report report, FrameMeter meter)
    {
        string[] names = [.. Enumerable.Range(0, IdleBundles).Select(number => $"idle{number}")];
        var sources = names.Select(name => new BundleSource(name, [], new Dictionary<string, byte[]>()));
        Packer.Pack(Engine.Options.PackagedAssetsPath, sources, "1.0", "");

        // Half are held, and the other half have their timers running.
        var manager = ABManager.Active;
        meter.Measure(manager.StartRoutine(manager.Preload(names[..(IdleBundles / 2)], keep: true)));
        meter.Measure(manager.StartRoutine(manager.Preload(names[(IdleBundles / 2)..], keep: false)));

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < IdleFrames; i++)
        {
            Engine.Step();
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.AtMost($"allocated in {IdleFrames} idle frames with {IdleBundles} bundles loaded", bytes, 0, "bytes");
    }
}
