using Velmar.Host;

// The downloaded record, which DeviceRecord owns: what this part adds is the log.
public static partial class ResMgr
{
    private static DeviceRecord s_download_abv = DeviceRecord.Begin("", new ABVersion());
    private static string? s_recordFailure;

    /// <summary>Records a downloaded bundle's digest at once. Known dependencies stay.</summary>
    public static void Save(string str, string md5) => Save(str, md5, s_download_abv[str]?._deps);

    /// <summary>Records a downloaded bundle with its direct dependencies at once.</summary>
    public static void Save(string str, string md5, string[]? deps) =>
        Report(s_download_abv.Commit([new ABVersionData { _name = str, _md5 = md5, _deps = deps }]));

    /// <summary>Drops a bundle, named in any case, from the downloaded record. Its file is not deleted.</summary>
    public static void RemoveBundle(string str)
    {
        if (s_download_abv.Count > 0)
        {
            Report(s_download_abv.Remove(ABManager.Active.GetAssetBundleName(str)));
        }
    }

    /// <summary>
    /// Whether the file that the manager would load under that name is there and has that digest. The merged map cannot
    /// tell: a file may have been deleted, and a record from the CDN also lists what the device has only in its package.
    /// </summary>
    internal static bool HasFile(string name, string md5) => File.Exists(DownloadPath + name)
        ? s_download_abv.Lists(name, md5)
        : Lists(s_packaged_abv_dic, name, md5) && File.Exists(ABManager.GetStreamingPath(name));

    /// <summary>
    /// Whether the record gives the bundle a dependency that the device does not know and the CDN's entry does not list.
    /// A release has dropped it, or damage has misspelt it. Either way the bundle is sound, but each load would log an error.
    /// </summary>
    internal static bool HasStrayDependency(ABVersionData remote) =>
        s_download_abv[remote._name]?._deps is { } recorded
        && recorded.Any(name => !s_full_abv_dic.ContainsKey(name) && remote._deps?.Contains(name) != true);

    /// <summary>
    /// Whether an update toward this record of the CDN was under way, and has stored every bundle. The CDN may wrap the
    /// same record in other bytes each time.
    /// </summary>
    internal static bool IsUpdatingTo(ABVersion remote) => s_download_abv.Target == DeviceRecord.TargetOf(remote);

    /// <summary>
    /// Notes the update to the CDN's record, and withdraws the digests of the bundles that it replaces. Null once
    /// that is on the disk, and otherwise the failure: no file may be replaced before.
    /// </summary>
    internal static Exception? BeginUpdate(IEnumerable<string> names, ABVersion remote) =>
        s_download_abv.BeginUpdate(names, remote);

    /// <summary>Records bundles that have been put in their places.</summary>
    internal static void Install(IReadOnlyCollection<ABVersionData> installed) => Report(s_download_abv.Commit(installed));

    /// <summary>Stores the CDN's version file as the downloaded one, and carries on from its record.</summary>
    internal static void ReplaceDownloadedRecord(ABVersion record, byte[] file) => Report(s_download_abv.Adopt(record, file));

    private static void DisownPackaged(ABVersionData packaged) => Report(s_download_abv.Disown(packaged));

    private static void RemoveFromDownload(string str)
    {
        if (s_download_abv[str] is null)
        {
            return;
        }

        Report(s_download_abv.Remove(str));
        if (BundleName.IsSafe(str))
        {
            Attempt.Try(() => File.Delete(DownloadPath + str));
        }
    }

    // The record catches up at its next write, or the next start fetches again what it lacks. A record that cannot be
    // written fails again with each bundle that arrives, so a reason gets one line until a write succeeds.
    internal static void Report(Exception? failure)
    {
        string? reason = failure?.Message;
        if (reason is not null && reason != s_recordFailure)
        {
            Log.Error($"{verFile} could not be stored : {reason}");
        }

        s_recordFailure = reason;
    }
}
