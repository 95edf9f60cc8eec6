using System.Collections;
using Velmar.Host;

/// <summary>
/// The version store: knows which bundles the device has, from the version file of the package and that of the
/// download folder. Main thread only.
/// </summary>
public static partial class ResMgr
{
    /// <summary>What every list of bundles is called, wherever it lies beside them.</summary>
    public const string verFile = "vfile";

    /// <summary>The files of the store's own in the download folder, which no bundle may be named.</summary>
    internal static readonly string[] OwnFiles = [verFile, DeviceRecord.JournalName];

    /// <summary>The download folder's name.</summary>
    public const string abDir = "GameFiles";

    /// <summary>The download folder, ending in "/". It is set by <see cref="Init"/>.</summary>
    public static string DownloadPath = "";

    /// <summary>A slot for game code; the store does not use it.</summary>
    public static string? StreamingPath;

    /// <summary>The packaged entries, overlaid with the downloaded ones as they stood at the start.</summary>
    private static readonly Dictionary<string, ABVersionData> s_full_abv_dic = [];

    private static Dictionary<string, ABVersionData> s_packaged_abv_dic = [];
    private static bool init;
    private static uint s_full_ver;
    private static string? s_full_commit;
    private static string? s_game_ver;

    /// <summary>The resource version in force.</summary>
    public static uint resVer { get => s_full_ver; set => s_full_ver = value; }

    /// <summary>The resource commit in force.</summary>
    public static string? resCommit { get => s_full_commit; set => s_full_commit = value; }

    /// <summary>The game version in force.</summary>
    public static string? gameVer { get => s_game_ver; set => s_game_ver = value; }

    /// <summary>
    /// Reads and merges the two version files and starts the bundle manager. Only the first call does anything, and
    /// neither argument is used.
    /// </summary>
    public static IEnumerator Init(string? cdn_url, string? ver)
    {
        if (init)
        {
            yield break;
        }

        init = true;
        DownloadPath = DownloadFolder + "/";
        s_full_ver = 0;

        using (var request = WebRequest.Get(Path.Combine(Engine.Options.PackagedAssetsPath, verFile)).Send())
        {
            yield return request;
            if (request.Error is null && ReadPackaged(request.Data) is { } packaged)
            {
                s_packaged_abv_dic = packaged.ByName();
                Merge(packaged);
            }
        }

        ClearDownloadPlace();
        ClearOwnPlaces();
        StartDownloadedRecord();
        RemoveLeftovers();

        yield return ABManager.Init(h5mode: false, DownloadPath, s_full_abv_dic, ver: null);
        ABManager.Active.onLoadFailed = ForgetFailedBundle;
    }

    /// <summary>True when the device started without that bundle, or with another digest for it.</summary>
    public static bool CheckUpdate(string str, string md5) => !Lists(s_full_abv_dic, str, md5);

    internal static void TakeVersions(ABVersion record) =>
        (resVer, resCommit, gameVer) = (record.version, record.commit, record.game_ver);

    private static bool Lists(Dictionary<string, ABVersionData> entries, string name, string md5) =>
        entries.TryGetValue(name, out var entry) && entry._md5 == md5;

    private static void Merge(ABVersion record)
    {
        foreach (var entry in record.gds)
        {
            s_full_abv_dic[entry._name] = entry;
        }

        TakeVersions(record);
    }

    private static void StartDownloadedRecord()
    {
        var downloaded = ReadDownloaded();
        if (downloaded is not null && downloaded.Version < s_full_ver)
        {
            DoNewPackage();
            downloaded = null;
        }

        if (downloaded is not null)
        {
            Merge(downloaded.ToVersion());
        }

        // A record begun here stands for the package, and its texts would otherwise blank the package's at the next start.
        s_download_abv = downloaded ?? DeviceRecord.Begin(
            DownloadPath, new ABVersion { version = s_full_ver, commit = s_full_commit, game_ver = s_game_ver });
    }

    private static ABVersion? ReadPackaged(byte[] file)
    {
        try
        {
            return ReadRecord(file);
        }
        catch (InvalidDataException failure)
        {
            Log.Error($"packaged {verFile} is unreadable and ignored : {failure.Message}");
            return null;
        }
    }

    private static DeviceRecord? ReadDownloaded()
    {
        try
        {
            var record = DeviceRecord.Load(DownloadPath);
            if (record?.JournalFailure is { } lost)
            {
                Log.Warning($"downloaded {DeviceRecord.JournalName} is unreadable and ignored, and the assets are checked : {lost.Message}");
                Report(record.Fold());
            }

            return record;
        }
        catch (Exception failure)
        {
            Log.Warning($"downloaded {verFile} is unreadable and ignored : {failure.Message}");
            return null;
        }
    }

    private static void ForgetFailedBundle(string name, string error)
    {
        Log.Error($"load asset {name} failed : {error}");
        if (error == Bundle.OutOfMemory)
        {
            return;
        }

        if (s_packaged_abv_dic.TryGetValue(name, out var packaged) && !File.Exists(DownloadPath + name))
        {
            DisownPackaged(packaged);
        }
        else
        {
            RemoveFromDownload(name);
        }
    }
}
