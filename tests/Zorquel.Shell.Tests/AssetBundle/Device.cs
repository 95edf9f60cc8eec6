using System.Text;
using Velmar.Host;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

/// <summary>
/// A device's folders, which outlive the starts of the program. Each start is a <see cref="TestHost"/> of its own.
/// </summary>
internal sealed class Device : IDisposable
{
    /// <summary>The one asset of a bundle that <see cref="Bundles"/> describes.</summary>
    public const string Asset = "content.txt";

    private readonly TempFolder _folder = new();

    public string Package => Path.Combine(_folder.Path, "package");

    public string Data => Path.Combine(_folder.Path, "data");

    public string Downloads => Path.Combine(Data, "GameFiles");

    /// <summary>Reads a line such as "a=one ui/b=two>a,c": each bundle's name, its asset's text and its dependencies.</summary>
    public static IEnumerable<BundleSource> Bundles(string description) =>
        from bundle in description.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        let parts = bundle.Split('=', '>', ',')
        let files = new Dictionary<string, byte[]> { [Asset] = Encoding.UTF8.GetBytes(parts[1]) }
        select new BundleSource(parts[0], parts[2..], files);

    /// <summary>What <see cref="Bundles"/> would describe the bundles of these names as, after loading them.</summary>
    public static string Load(TestHost host, params string[] names) => string.Join(' ', names.Select(name =>
    {
        var operation = ABManager.Active.LoadAssetAsync(name, Asset, typeof(TextAsset));
        host.WaitUntil(operation.IsDone);
        return $"{name}={Encoding.UTF8.GetString(operation.GetAsset<TextAsset>()?.Bytes ?? [])}";
    }));

    /// <summary>The relative paths of all files below the folder, sorted.</summary>
    public static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? [.. BundleSource.ReadFolder(folder).Keys.Order(StringComparer.Ordinal)] : [];

    public static void WriteRecord(string folder, string json) =>
        AtomicFile.Write(Path.Combine(folder, "vfile"), Packer.Wrap(Encoding.UTF8.GetBytes(json)));

    /// <summary>The record in the folder, as a start reads it.</summary>
    public static ABVersion RecordIn(string folder) =>
        DeviceRecord.Read(folder + "/") ?? throw new FileNotFoundException("No version file.", Path.Combine(folder, "vfile"));

    /// <summary>Installs a package with these bundles.</summary>
    public void Install(string bundles, uint version = 1)
    {
        Packer.Pack(Package, Bundles(bundles), "1.0", "packaged");
        var record = RecordIn(Package);
        record.version = version;
        WriteRecord(Package, Encoding.UTF8.GetString(VersionJson.Write(record)));
    }

    public string Stored(string name) => Path.Combine(Downloads, name);

    /// <summary>Another device with copies of this one's folders.</summary>
    public Device Copy()
    {
        var copy = new Device();
        foreach (string file in Directory.EnumerateFiles(_folder.Path, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy._folder.Path, Path.GetRelativePath(_folder.Path, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>
    /// Makes every write of the record fail, even for a user whom permissions do not stop, and loses what its journal
    /// holds. The start would clear the folders that do it, so they come after it.
    /// </summary>
    public DirectoryInfo[] BlockRecord()
    {
        File.Delete(Stored("vfile.journal"));
        return [Directory.CreateDirectory(Stored("vfile") + AtomicFile.TemporarySuffix), Directory.CreateDirectory(Stored("vfile.journal"))];
    }

    /// <summary>Makes the next write of a stored file fail as on a full disk.</summary>
    public void Fill(string name)
    {
        Directory.CreateDirectory(Downloads);
        File.CreateSymbolicLink(Stored(name) + AtomicFile.TemporarySuffix, "/dev/full");
    }

    /// <summary>
    /// Starts the engine on this device and drives an update as the launcher does, watching that its progress never falls.
    /// </summary>
    public (UpdateDowload Updater, Routine Routine) BeginUpdate(TestHost host, string cdn, string? version = "7")
    {
        host.Options = host.Options with { DataPath = Data, PackagedAssetsPath = Package };
        host.Start();
        host.Log.Clear();

        var updater = new UpdateDowload();
        var launcher = Probe.On("launcher");
        launcher.Frame = () =>
        {
            float before = updater.m_curProgress;
            Assert.Equal(updater.m_UpdateCount > 0, updater.Update());
            Assert.InRange(updater.m_curProgress, before, 1);
        };
        return (updater, launcher.StartRoutine(updater.StartDowload(cdn, version)));
    }

    /// <summary>As <see cref="BeginUpdate"/>, to the update's end.</summary>
    public UpdateDowload Update(TestHost host, string cdn, string? version = "7")
    {
        var (updater, routine) = BeginUpdate(host, cdn, version);
        host.StepUntil(() => routine.IsDone);
        Assert.Empty(host.Log.Exceptions);
        return updater;
    }

    /// <summary>A start whose configuration asks for no update.</summary>
    public UpdateDowload Start(TestHost host) => Update(host, "", "0");

    public void Dispose() => _folder.Dispose();
}
