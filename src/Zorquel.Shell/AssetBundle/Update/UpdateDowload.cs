using System.Collections;
using System.Globalization;
using System.Text;
using Velmar.Host;

/// <summary>
/// Brings the device's bundles up to date with the CDN. The owner runs <see cref="StartDowload"/> as a routine and calls
/// <see cref="Update"/> in every frame meanwhile. An instance serves one update.
/// </summary>
public sealed partial class UpdateDowload
{
    private const string NoUpdate = "0";
    private const string QuerySalt = "zorquel-res-version";
    private const int ManifestStallSeconds = 5;

    /// <summary>The number of bundles to download; 0 until the version files have been compared.</summary>
    public int m_UpdateCount;

    /// <summary>From 0 to 1. It never falls.</summary>
    public float m_curProgress;

    private readonly List<UpdateAB> m_updateList = [];
    private string m_url = "";
    private string? m_ver;
    private string m_ver_suffix = "";

    /// <summary>
    /// Starts the version store and runs the update to its end, retrying whatever fails. An update that is cut short
    /// loses only the bundles that were in flight.
    /// </summary>
    /// <param name="url">The CDN's address.</param>
    /// <param name="ver">The configured resource version; "0" for no update.</param>
    public IEnumerator StartDowload(string? url, string? ver)
    {
        yield return ResMgr.Init(url, ver);
        if (ver == NoUpdate)
        {
            Log.Info("no update");
            yield break;
        }

        m_url = url + "/";
        m_ver = ver;
        m_ver_suffix = createVerSuffix();

        // The CDN is asked again after pauses that grow as the bundles' do, and says each new reason once.
        string address = geturl(ResMgr.verFile);
        var backoff = new Backoff();
        string? lastError = null;
        Log.Info($"download manifest url: {address}");
        while (true)
        {
            using (var request = RemoteVersionFile.Get(address))
            {
                request.StallSeconds = ManifestStallSeconds;
                yield return request.Send();
                if (RemoteVersionFile.TryRead(request, out var remote, out string? error))
                {
                    yield return UpdateTo(remote, request.Data);
                    yield break;
                }

                if (error != lastError)
                {
                    Log.Error($"download manifest error : {error}");
                    lastError = error;
                }
            }

            yield return backoff.Next();
        }
    }

    private IEnumerator UpdateTo(ABVersion remote, byte[] versionFile)
    {
        Log.Info($"remote res, ver: {remote.version} commit: {remote.commit} game_ver: {remote.game_ver}");
        var bundles = remote.ByName();
        var needed = remote.gds.DistinctBy(entry => entry._name).Select(entry => bundles[entry._name]).Where(IsNeeded).ToList();
        Log.Info($"update count is {needed.Count}");
        if (needed.Count > 0)
        {
            var names = needed.ConvertAll(bundle => bundle._name);
            ResMgr.RemoveObstacles(names, bundles.ContainsKey);

            // No file is replaced before the record on the disk says that it may be.
            var backoff = new Backoff();
            while (ResMgr.BeginUpdate(names, remote) is { } failure)
            {
                ResMgr.Report(failure);
                yield return backoff.Next();
            }

            m_updateList.AddRange(needed.Select(bundle => new UpdateAB(bundle._name, bundle._md5) { Dependencies = bundle._deps }));
            (m_UpdateCount, m_curindex, m_finishCount) = (m_updateList.Count, 0, 0);
            m_curProgress = 0;
            while (m_finishCount < m_UpdateCount)
            {
                yield return null;
            }
        }
        else if (ResMgr.IsUpdatingTo(remote))
        {
            Log.Info("every asset of the remote manifest was stored before, so the manifest is taken");
        }
        else if (bundles.Values.FirstOrDefault(ResMgr.HasStrayDependency) is { } misrecorded)
        {
            Log.Info($"asset {misrecorded._name} is recorded with a dependency that is gone, so the remote manifest is taken");
        }
        else
        {
            yield break;
        }

        ResMgr.ReplaceDownloadedRecord(remote, versionFile);
        ABManager.UpdateManifest(bundles);
        ResMgr.TakeVersions(remote);
    }

    private static bool IsNeeded(ABVersionData bundle)
    {
        if (ResMgr.CheckUpdate(bundle._name, bundle._md5))
        {
            return true;
        }

        bool lost = !ResMgr.HasFile(bundle._name, bundle._md5);
        if (lost)
        {
            Log.Warning($"asset {bundle._name} is not on the device as recorded, and is downloaded again");
        }

        return lost;
    }

    /// <summary>
    /// The query that gets an update past the caches: fixed for a numbered version, and otherwise new each time.
    /// </summary>
    private string createVerSuffix()
    {
        bool numbered = int.TryParse(m_ver, CultureInfo.InvariantCulture, out int number) && number != -1;
        return "?v=" + parammd5(numbered ? m_ver! : FrameTime.GameTime.ToString(CultureInfo.InvariantCulture));
    }

    private static string parammd5(string url) => BundleDigest.Of(Encoding.UTF8.GetBytes(url + QuerySalt));

    private string geturl(string abname) => m_url + abname + m_ver_suffix;
}
