using Velmar.Host;

// From a name to a loaded bundle.
public sealed partial class ABManager
{
    private readonly Dictionary<string, Loading<Bundle>> m_DownloadingReqs = [];
    private readonly Dictionary<string, Loading<Bundle>> m_LoadingFiles = [];

    /// <summary>Every completed load. The failed ones are here too, so that they are not tried again and again.</summary>
    private readonly Dictionary<string, LoadedAB> m_LoadedAssetBundles = [];

    private readonly List<string> m_keysToRemove = [];

    internal static string GetStreamingPath(string name) => $"{Engine.Options.PackagedAssetsPath}/{name}";

    private static bool HasEnded(Loading<Bundle> load) => load.IsDone || load.Error is not null;

    private static void Abandon(Dictionary<string, Loading<Bundle>> pending)
    {
        foreach (var load in pending.Values)
        {
            // A load can have ended since the manager last looked.
            load.Result?.Unload(withAssets: false);
            load.Dispose();
        }

        pending.Clear();
    }

    private void LoadAssetBundle(string name)
    {
        if (m_AssetBundleManifest is null)
        {
            Log.Error("Please initialize AssetBundleManifest before load asset");
            return;
        }

        LoadAssetBundleInternal(name);
        LoadDependencies(name);
    }

    private void LoadDependencies(string name)
    {
        foreach (string dependency in DependenciesOf(name))
        {
            LoadAssetBundleInternal(dependency);
        }
    }

    /// <summary>Starts the load, unless the bundle is loaded or on its way: then it returns true.</summary>
    private bool LoadAssetBundleInternal(string name)
    {
        if (m_LoadedAssetBundles.ContainsKey(name) || m_DownloadingReqs.ContainsKey(name) || m_LoadingFiles.ContainsKey(name))
        {
            return true;
        }

        string location = m_downloadPathUrl + name;
        if (m_h5mode)
        {
            var request = WebRequest.Get(location);
            request.StallSeconds = UpdateAB.StallSeconds;
            m_DownloadingReqs[name] = Bundle.OpenAsync(request);
        }
        else
        {
            m_LoadingFiles[name] = Bundle.OpenAsync(File.Exists(location) ? location : GetStreamingPath(name));
        }

        return false;
    }

    // A bundle that no file holds is not damaged: the configuration or the update left it out.
    private const string NotOnDevice = "not on the device: it is not packaged and was never downloaded.";

    private void CollectCompleted(
        Dictionary<string, Loading<Bundle>> pending, string invalidBundleError, string? missingError = null)
    {
        if (pending.Count == 0)
        {
            return;
        }

        // The failure callback may start or abandon loads, so it cannot run during the walk.
        m_keysToRemove.Clear();
        foreach (var (name, load) in pending)
        {
            if (HasEnded(load))
            {
                m_keysToRemove.Add(name);
            }
        }

        foreach (string name in m_keysToRemove)
        {
            if (pending.TryGetValue(name, out var load) && HasEnded(load))
            {
                pending.Remove(name);
                load.Dispose();
                string? error = load.Error ?? (load.Result is not null ? null
                    : missingError is not null && !IsOnDevice(name) ? missingError
                    : invalidBundleError);
                AssetBundleFinished(name, load.Result, error);
            }
        }
    }

    private bool IsOnDevice(string name) => File.Exists(m_downloadPathUrl + name) || File.Exists(GetStreamingPath(name));

    private void AssetBundleFinished(string name, Bundle? bundle, string? err)
    {
        m_LoadedAssetBundles[name] = new LoadedAB(name, bundle);
        if (err is not null)
        {
            onLoadFailed?.Invoke(name, err);
        }
    }
}
