/*
 * Measures resource updates against a CDN on loopback, then the cost of a disk flush and the idle
 * frame of a loaded bundle manager. One rig serves the whole run, so an update starts from what
 * the one before it left on the device. The versions therefore have to go up in order. The other
 * measurements come last, because they need the downloaded version file and the engine that the
 * rig has started.
 */
using System.Diagnostics;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Bench.Resources;

internal sealed class UpdateMeasurement : IMeasurement
{
    private const int IdleBundles = 100;
    private const int IdleFrames = 10_000;
    private const int FlushRounds = 21;

    public string Name => "update";

    public string Description =>
        "1,000 bundles of 256 KiB and 20,000 of 16 KiB from a CDN on loopback at 60 Hz, the cost of a flush, and the bundle manager's idle frame";

    public void Run(Report report)
    {
        using var rig = new UpdateRig();
        MeasureUpdate(report, "1,000: first install", rig, version: 1, 1000, 256 * 1024);
        MeasureUpdate(report, "1,000: every bundle replaced", rig, version: 2, 1000, 256 * 1024);
        // Names depend on the index alone, so the first 1,000 bundles replace those of version 2
        // and the other 19,000 are new.
        MeasureUpdate(report, "20,000: every bundle new or replaced", rig, version: 3, 20_000, 16 * 1024);
        MeasureUpdate(report, "20,000: every bundle replaced", rig, version: 4, 20_000, 16 * 1024);
        MeasureFlush(report, "a staged bundle of 256 KiB", 256 * 1024);
        // The record that the last update left behind gives only the size here; what gets flushed
        // is that many random bytes.
        MeasureFlush(report, "a version file of 20,000 bundles", VersionJson.Write(ResMgr.ReadRecord(
            File.ReadAllBytes(ResMgr.DownloadPath + ResMgr.verFile))).Length);
        MeasureIdleManager(report, rig.Meter);
    }

    // The downloader never opens a bundle, so noise will do.
    private static IEnumerable<(string, byte[])> Noise(int bundles, int size)
    {
        byte[] content = new byte[size];
        for (int i = 0; i < bundles; i++)
        {
            // One array is refilled for all bundles, so a consumer must be done with it before it
            // asks for the next. Publish is: it writes and digests a bundle within one turn of its
            // loop.
            Random.Shared.NextBytes(content);
            yield return ($"group{i % 10}/bundle{i}", content);
        }
    }

    private static void MeasureUpdate(Report report, string what, UpdateRig rig, uint version, int bundles, int size)
    {
        // A slot starts its request in one frame and is emptied in the next at the earliest.
        var least = TimeSpan.FromSeconds(bundles / (UpdateDowload.maxWWWCount / 2.0) / 60);
        rig.Publish(version, Noise(bundles, size), "group0/bundle0");
        var (time, growth) = rig.Update(version, bundles);

        report.Figure($"{what}: time", time.TotalSeconds, "s");
        // At three bundles a frame, 1,000 bundles take at least 1000 / 3 / 60, about 5.6 s, so the
        // limit lets them take about 6.9 s.
        report.AtMost($"{what}: against three bundles a frame", time / least, 1.25, "x");
        report.AtMost($"{what}: work in 99 % of frames", rig.Meter.Percentile(0.99).TotalMilliseconds, 16, "ms");
        report.AtMost($"{what}: growth of the working set", growth, 150, "MiB");
    }

    /// <summary>The time that a flush to the disk takes after writing a new file of that size.</summary>
    private static void MeasureFlush(Report report, string what, int size)
    {
        byte[] content = new byte[size];
        Random.Shared.NextBytes(content);
        string path = ResMgr.DownloadPath + "flushed";
        var times = new List<double>();
        for (int round = 0; round < FlushRounds; round++)
        {
            File.Delete(path);
            // Without a buffer in the stream, the bytes have gone to the system before the clock
            // starts, and the time covers the flush alone.
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(content);
            long start = Stopwatch.GetTimestamp();
            file.Flush(flushToDisk: true);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        File.Delete(path);
        // Index 10 of the 21 sorted times, with ten on either side.
        report.Figure($"flush of {what}: median time", times.Order().ElementAt(FlushRounds / 2), "ms");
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

        // This counter covers the calling thread alone, so what the CDN allocates on other threads
        // stays out of the result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < IdleFrames; i++)
        {
            Engine.Step();
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.AtMost($"allocated in {IdleFrames} idle frames with {IdleBundles} bundles loaded", bytes, 0, "bytes");
    }
}
