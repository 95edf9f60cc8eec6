using Velmar.Host;

// The downloaded record. Wherever a kill strikes, the version file never gives a stored bundle a digest that is not its own.
public static partial class ResMgr
{
    /// <summary>Stands for "the old bytes or the new" while a bundle is replaced, and so differs from the CDN's digest.</summary>
    private const string UnknownDigest = "?";

    private static ABVersion s_download_abv = new();
    private static Dictionary<string, ABVersionData> s_download_abv_dic = [];

    /// <summary>Records a downloaded bundle's digest and rewrites the version file. Known dependencies stay.</summary>
    public static void Save(string str, string md5) => Save(str, md5, s_download_abv_dic.GetValueOrDefault(str)?._deps);

    /// <summary>Records a downloaded bundle with its direct dependencies and rewrites the version file.</summary>
    public static void Save(string str, string md5, string[]? deps)
    {
        if (!s_download_abv_dic.TryGetValue(str, out var entry))
        {
            s_download_abv_dic[str] = entry = new ABVersionData { _name = str };
            s_download_abv.gds.Add(entry);
        }

        (entry._md5, entry._deps) = (md5, deps);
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
    /// Whether the file that the manager would load under that name has that digest. The merged map cannot tell: a
    /// stored file may have been deleted, and a record from the CDN also lists what the device has only in its package.
    /// </summary>
    internal static bool HasFile(string name, string md5) =>
        Lists(File.Exists(DownloadPath + name) ? s_download_abv_dic : s_packaged_abv_dic, name, md5);

    /// <summary>Puts a bundle that <see cref="AtomicFile.Stage"/> has written in its place, and records it.</summary>
    /// <remarks>When it throws, the bundle is not recorded and the earlier file is still there.</remarks>
    internal static void Install(string name, string md5, string[]? deps)
    {
        // Killed between the rename and the recording, the device would otherwise take the new bytes for the old ones.
        if (s_download_abv_dic.TryGetValue(name, out var replaced))
        {
            replaced._md5 = UnknownDigest;
            AtomicFile.Write(VersionFilePath, EncodeDownloadedRecord());
        }

        AtomicFile.Commit(DownloadPath + name);
        Save(name, md5, deps);
    }

    /// <summary>Stores the CDN's version file as the downloaded one, and carries on from its record.</summary>
    internal static void ReplaceDownloadedRecord(ABVersion record, byte[] file)
    {
        if (SaveFile(VersionFilePath, file))
        {
            SetDownloadedRecord(record);
        }
    }

    private static void SetDownloadedRecord(ABVersion record) => (s_download_abv, s_download_abv_dic) = (record, record.ByName());

    private static void SaveDownload() => SaveFile(VersionFilePath, EncodeDownloadedRecord());

    private static byte[] EncodeDownloadedRecord() => encodeByte(VersionJson.Write(s_download_abv), -1);

    private static void RemoveFromDownload(string str)
    {
        if (!Unlist(str))
        {
            return;
        }

        if (BundleName.IsSafe(str))
        {
            TryOnDisk(() => File.Delete(DownloadPath + str));
        }

        SaveDownload();
    }

    private static bool Unlist(string name)
    {
        s_download_abv.gds.RemoveAll(entry => entry._name == name);
        return s_download_abv_dic.Remove(name);
    }
}
