using System.Diagnostics;
using Velmar.Host;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Bench.Resources;

/// <summary>The CDN runs in this process, so its memory and its pauses count against the client.</summary>
internal sealed class UpdateMeasurement : IMeasurement
{
    private const int Bundles = 1000;
    private const int BundleSize = 256 * 1024;
    private const int IdleBundles = 100;
    private const int IdleFrames = 10_000;
    private const double Mebibyte = 1024 * 1024;

    // A slot starts its request in one frame and is emptied in the next at the earliest.
    private static readonly TimeSpan Least = TimeSpan.FromSeconds(Bundles / (UpdateDowload.maxWWWCount / 2.0) / 60);

    public string Name => "update";

    public string Description => "1,000 bundles of 256 KiB from a CDN on loopback at 60 Hz, and the bundle manager's idle frame";

    public void Run(Report report)
    {
        string folder = Directory.CreateTempSubdirectory("zorquel-").FullName;
        try
        {
            string cdnFolder = Path.Combine(folder, "cdn");
            using var cdn = LoopbackServer.Start(app => app.MapCdn("", cdnFolder));
            var meter = new FrameMeter();
            Engine.Start(new EngineOptions
            {
                DataPath = Path.Combine(folder, "data"),
                PackagedAssetsPath = Path.Combine(folder, "packaged"),
                Window = meter,
                LogOutput = TextWriter.Null,
            });

            Publish(cdnFolder, version: 1);
            MeasureUpdate(report, "first install", cdn.Address, version: 1, meter);
            Publish(cdnFolder, version: 2);
            MeasureUpdate(report, "every bundle replaced", cdn.Address, version: 2, meter);
            MeasureIdleManager(report, meter);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The downloader never opens a bundle, so noise will do. The packer would hold them all at once in the measured process.
    private static void Publish(string folder, uint version)
    {
        var record = new ABVersion { version = version };
        byte[] content = new byte[BundleSize];
        for (int i = 0; i < Bundles; i++)
        {
            string name = $"group{i % 10}/bundle{i}";
            Random.Shared.NextBytes(content);
            AtomicFile.Write(Path.Combine(folder, name), content);
            record.gds.Add(new ABVersionData { _name = name, _md5 = BundleDigest.Of(content), _deps = ["group0/bundle0"] });
        }

        AtomicFile.Write(Path.Combine(folder, ResMgr.verFile), Packer.Wrap(VersionJson.Write(record)));
    }

    private static void MeasureUpdate(Report report, string what, string cdn, uint version, FrameMeter meter)
    {
        // Memory that is free but still held would hide the update's growth.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long memoryBefore = Environment.WorkingSet;

        var owner = new SceneObject("updater").AddComponent<UpdateOwner>();
        long start = Stopwatch.GetTimestamp();
        meter.Measure(owner.StartRoutine(owner.Updater.StartDowload(cdn, $"{version}")));
        var elapsed = Stopwatch.GetElapsedTime(start);
        if (owner.Updater.m_UpdateCount != Bundles || ResMgr.resVer != version)
        {
            throw new InvalidOperationException($"The update failed, or had only {owner.Updater.m_UpdateCount} bundles.");
        }

        report.Figure($"{what}: time", elapsed.TotalSeconds, "s");
        report.AtMost($"{what}: against three bundles a frame", elapsed / Least, 1.25, "x");
        report.AtMost($"{what}: work in 99 % of frames", meter.Percentile(0.99).TotalMilliseconds, 16, "ms");
        report.AtMost($"{what}: growth of the working set", (meter.PeakMemory - memoryBefore) / Mebibyte, 150, "MiB");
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

    private sealed class UpdateOwner : Component
    {
        public UpdateDowload Updater { get; } = new();

        protected override void OnFrame() => Updater.Update();
    }
}
