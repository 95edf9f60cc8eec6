using System.IO.Compression;
using Velmar.Host;

namespace Zorquel.Sandbox.Server.Cdn;

/// <summary>Makes the folder that a CDN serves or a program ships with: the bundles and their version file.</summary>
public static class Packer
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Brings the folder up to date and returns the resource version: 1 at first, and one more whenever a bundle was
    /// changed, added or removed. The same input gives the same bytes, and a file that has them already is not touched.
    /// </summary>
    /// <exception cref="InvalidDataException">A device would refuse the names, or could not load a dependency.</exception>
    public static uint Pack(string folder, IEnumerable<BundleSource> bundles, string gameVersion, string commit)
    {
        var packed = bundles.Select(PackBundle).OrderBy(bundle => bundle.Entry._name, StringComparer.Ordinal).ToList();
        var record = new ABVersion { game_ver = gameVersion, commit = commit, gds = packed.ConvertAll(bundle => bundle.Entry) };
        CheckNames(record);

        string versionFile = Path.Combine(folder, ResMgr.verFile);
        var previous = File.Exists(versionFile) ? ResMgr.ReadRecord(File.ReadAllBytes(versionFile)) : null;
        bool unchanged = previous is not null && Digests(previous).SequenceEqual(Digests(record));
        record.version = unchanged ? previous!.version : (previous?.version ?? 0) + 1;

        // In this order, the version file never lists a bundle that is not there.
        packed.ForEach(bundle => WriteIfChanged(Path.Combine(folder, bundle.Entry._name), bundle.Zip));
        WriteIfChanged(versionFile, Wrap(VersionJson.Write(record)));
        foreach (string removed in Names(previous).Except(Names(record)).Where(BundleName.IsSafe))
        {
            File.Delete(Path.Combine(folder, removed));
        }

        return record.version;
    }

    /// <summary>
    /// Puts bytes into a container, as the game's code module must be. Unlike <see cref="ResMgr.encodeByte"/> it adds
    /// no random filler, which would change the bundle at every packing.
    /// </summary>
    public static byte[] Wrap(byte[] payload) => VersionContainer.Wrap(payload, ResMgr.magic);

    private static (ABVersionData Entry, byte[] Zip) PackBundle(BundleSource source)
    {
        string[] dependencies = [.. source.Dependencies.Select(dependency => dependency.ToLowerInvariant())];
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create))
        {
            // Devices look at digests alone, so new dependencies reach them only if they change the file.
            zip.Comment = string.Join(',', dependencies);
            foreach (var (path, bytes) in source.Files.OrderBy(file => file.Key, StringComparer.Ordinal))
            {
                // Stored, not deflated: quick to pack and to open, and the same bytes with any version of the compressor.
                var entry = zip.CreateEntry(path, CompressionLevel.NoCompression);
                entry.LastWriteTime = EntryTime;
                using var content = entry.Open();
                content.Write(bytes);
            }
        }

        byte[] file = output.ToArray();
        string name = source.Name.ToLowerInvariant();
        return (new ABVersionData { _name = name, _md5 = BundleDigest.Of(file), _deps = dependencies }, file);
    }

    private static void CheckNames(ABVersion record)
    {
        BundleName.CheckAll(record);
        var bundles = record.ByName();
        foreach (var entry in record.gds)
        {
            if (bundles[entry._name] != entry)
            {
                throw new InvalidDataException($"Two bundles are named \"{entry._name}\".");
            }

            if (Array.Find(entry._deps!, name => !bundles.ContainsKey(name)) is { } missing)
            {
                throw new InvalidDataException($"\"{entry._name}\" depends on \"{missing}\", which is not among the bundles.");
            }
        }
    }

    private static IEnumerable<string> Names(ABVersion? record) => record?.gds.Select(entry => entry._name) ?? [];

    private static IEnumerable<(string, string)> Digests(ABVersion record) =>
        record.gds.Select(entry => (entry._name, entry._md5));

    private static void WriteIfChanged(string path, byte[] content)
    {
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(content))
        {
            AtomicFile.Write(path, content);
        }
    }
}
