using Velmar.Host;

// The downloaded record. Wherever a kill strikes, the version file never gives a stored bundle a digest that is not its own.
public static partial class ResMgr
{
    /// <summary>
    /// Differs from the CDN's digest, whatever that is. It stands for "the old bytes or the new" while a bundle is
    /// replaced, and for a packaged bundle that has failed to load.
    /// </summary>
    private const string UnknownDigest = "?";

    private static ABVersion s_download_abv = new();
    private static Dictionary<string, ABVersionData> s_download_abv_dic = [];

    /// <summary>Records a downloaded bundle's digest and rewrites the version file. Known dependencies stay.</summary>
    public static void Save(string str, string md5) => Save(str, md5, s_download_abv_dic.GetValueOrDefault(str)?._deps);

    /// <summary>Records a downloaded bundle with its direct dependencies and rewrites the version file.</summary>
    public static void Save(string str, string md5, string[]? deps)
    {
        Record(str, md5, deps);
        SaveDownload();
    }

    /// <summary>Drops a bundle, named in any case, from the downloaded record. Its file is not deleted.</summary>
    public static void RemoveBundle(string str)
    {
        if (s_download_abv_dic.Count > 0 && Unlist(ABManager.Active.GetAssetBundleName(str)))
        {
            SaveDownload();
        }
    }

    /// <summary>
    /// Whether the file that the manager would load under that name is there and has that digest. The merged map cannot
    /// tell: a file may have been deleted, and a record from the CDN also lists what the device has only in its package.
    /// </summary>
    internal static bool HasFile(string name, string md5) => File.Exists(DownloadPath + name)
        ? Lists(s_download_abv_dic, name, md5)
        : Lists(s_packaged_abv_dic, name, md5) && File.Exists(ABManager.GetStreamingPath(name));

    /// <summary>
    /// Whether the record gives the bundle a dependency that the device does not know and the CDN's entry does not list.
    /// A release has dropped it, or damage has misspelt it. Either way the bundle is sound, but each load would log an error.
    /// </summary>
    internal static bool HasStrayDependency(ABVersionData remote) =>
        s_download_abv_dic.GetValueOrDefault(remote._name)?._deps is { } recorded
        && recorded.Any(name => !s_full_abv_dic.ContainsKey(name) && remote._deps?.Contains(name) != true);

    /// <summary>
    /// Puts bundles that <see cref="AtomicFile.Stage"/> has written in their places and records them, for the caller to
    /// save. They come together because rewriting the version file for each of a frame's bundles would overrun the frame.
    /// </summary>
    /// <returns>For each bundle null, or the reason why its earlier file is still there.</returns>
    internal static List<string?> Install(List<ABVersionData> staged)
    {
        if (Attempt.FailureOf(() => WithdrawDigests(staged)) is { } failure)
        {
            staged.ForEach(bundle => Attempt.Try(() => AtomicFile.Discard(DownloadPath + bundle._name)));
            return staged.ConvertAll<string?>(_ => failure);
        }

        return staged.ConvertAll(bundle => Attempt.FailureOf(() =>
        {
            AtomicFile.Commit(DownloadPath + bundle._name);
            Record(bundle._name, bundle._md5, bundle._deps);
        }));
    }

    internal static void SaveDownload() => SaveFile(VersionFilePath, EncodeDownloadedRecord());

    /// <summary>Stores the CDN's version file as the downloaded one, and carries on from its record.</summary>
    internal static void ReplaceDownloadedRecord(ABVersion record, byte[] file)
    {
        if (SaveFile(VersionFilePath, file))
        {
            SetDownloadedRecord(record);
        }
    }

    // Killed between the renaming and the recording, the device would otherwise take the new bytes for the old ones.
    private static void WithdrawDigests(List<ABVersionData> staged)
    {
        var replaced = staged.FindAll(bundle => s_download_abv_dic.ContainsKey(bundle._name));
        if (replaced.Count > 0)
        {
            replaced.ForEach(bundle => s_download_abv_dic[bundle._name]._md5 = UnknownDigest);
            AtomicFile.Write(VersionFilePath, EncodeDownloadedRecord());
        }
    }

    private static void Record(string name, string md5, string[]? deps)
    {
        if (!s_download_abv_dic.TryGetValue(name, out var entry))
        {
            s_download_abv_dic[name] = entry = new ABVersionData { _name = name };
            s_download_abv.gds.Add(entry);
        }

        (entry._md5, entry._deps) = (md5, deps);
    }

    private static void SetDownloadedRecord(ABVersion record) => (s_download_abv, s_download_abv_dic) = (record, record.ByName());

    private static byte[] EncodeDownloadedRecord() => encodeByte(VersionJson.Write(s_download_abv), -1);

    /// <summary>The package cannot be changed, so the record disowns its bundle, and the next update fetches one.</summary>
    private static void DisownPackaged(ABVersionData packaged)
    {
        // A record that was begun on this device has no texts, and would blank the package's at the next start.
        s_download_abv.commit ??= resCommit;
        s_download_abv.game_ver ??= gameVer;
        Save(packaged._name, UnknownDigest, s_download_abv_dic.GetValueOrDefault(packaged._name, packaged)._deps);
    }

    private static void RemoveFromDownload(string str)
    {
        if (!Unlist(str))
        {
            return;
        }

        if (BundleName.IsSafe(str))
        {
            Attempt.Try(() => File.Delete(DownloadPath + str));
        }

        SaveDownload();
    }

    private static bool Unlist(string name)
    {
        s_download_abv.gds.RemoveAll(entry => entry._name == name);
        return s_download_abv_dic.Remove(name);
    }
}
