using System.Diagnostics;
using Velmar.Host;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Cdn;
using Zorquel.Testing;

namespace Zorquel.Bench.Resources;

/// <summary>The engine and a CDN. The CDN runs in this process, so its memory and its pauses count against the client.</summary>
internal sealed class UpdateRig : IDisposable
{
    public const int Mebibyte = 1024 * 1024;

    private readonly TempFolder _folder = new();
    private readonly LoopbackServer _cdn;

    public UpdateRig()
    {
        _cdn = LoopbackServer.Start(app => app.MapCdn("", CdnFolder));
        Engine.Start(new EngineOptions
        {
            DataPath = Path.Combine(_folder.Path, "data"),
            PackagedAssetsPath = Path.Combine(_folder.Path, "packaged"),
            Window = Meter,
            LogOutput = TextWriter.Null,
        });
    }

    public FrameMeter Meter { get; } = new();

    public string CdnFolder => Path.Combine(_folder.Path, "cdn");

    /// <summary>The working set without the memory that is free but still held, which would hide any growth.</summary>
    public static long SettledMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return Environment.WorkingSet;
    }

    /// <summary>Publishes the bundles one by one. The packer would hold them all at once in the measured process.</summary>
    public void Publish(uint version, IEnumerable<(string Name, byte[] Content)> bundles, params string[] dependencies)
    {
        var record = new ABVersion { version = version };
        foreach (var (name, content) in bundles)
        {
            AtomicFile.Write(Path.Combine(CdnFolder, name), content);
            record.gds.Add(new ABVersionData { _name = name, _md5 = BundleDigest.Of(content), _deps = dependencies });
        }

        AtomicFile.Write(Path.Combine(CdnFolder, ResMgr.verFile), Packer.Wrap(VersionJson.Write(record)));
    }

    /// <summary>Runs the update to that version, which must have that many bundles to fetch.</summary>
    public (TimeSpan Time, double GrowthInMebibytes) Update(uint version, int bundles)
    {
        long memoryBefore = SettledMemory();
        var owner = new SceneObject("updater").AddComponent<UpdateOwner>();
        long start = Stopwatch.GetTimestamp();
        Meter.Measure(owner.StartRoutine(owner.Updater.StartDowload(_cdn.Address, $"{version}")));
        return owner.Updater.m_UpdateCount == bundles && ResMgr.resVer == version
            ? (Stopwatch.GetElapsedTime(start), (double)(Meter.PeakMemory - memoryBefore) / Mebibyte)
            : throw new InvalidOperationException($"The update failed, or had only {owner.Updater.m_UpdateCount} bundles.");
    }

    public void Dispose()
    {
        _cdn.Dispose();
        _folder.Dispose();
    }

    private sealed class UpdateOwner : Component
    {
        public UpdateDowload Updater { get; } = new();

        protected override void OnFrame() => Updater.Update();
    }
}
