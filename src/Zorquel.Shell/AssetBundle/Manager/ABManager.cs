using System.Collections;
using Velmar.Host;

/// <summary>
/// Loads bundles with their direct dependencies, counts the references on them and unloads those that have gone
/// without any for <see cref="LoadedAB.StayTime"/>. Bundle names may be given in any case, except to
/// <see cref="GetFinishedAB"/>. Main thread only.
/// </summary>
public sealed partial class ABManager : Component
{
    /// <summary>The one manager; null until <see cref="Init"/> has run.</summary>
    public static ABManager Active = null!;

    /// <summary>Hears the name and the error text of a bundle that failed to load.</summary>
    public Action<string, string>? onLoadFailed;

    private readonly List<ABLoadOperation> m_InProgressOperations = [];
    private Dictionary<string, ABVersionData>? m_AssetBundleManifest;
    private Circles _circles = Circles.In(null);
    private bool m_h5mode = true;
    private string m_downloadPathUrl = "";
    private string? m_ver;

    /// <summary>Creates the manager, unless there is one.</summary>
    /// <param name="h5mode">Browser mode: bundles come from the web, not from files.</param>
    /// <param name="downloadPath">The download folder, or in browser mode the base address; either ends in "/".</param>
    /// <param name="manifest">The bundles by name; not copied. Without it, browser mode fetches the version file.</param>
    /// <param name="ver">The version in the query of that request.</param>
    public static IEnumerator Init(bool h5mode, string downloadPath, Dictionary<string, ABVersionData>? manifest, string? ver)
    {
        if (Active is { IsAlive: true })
        {
            yield break;
        }

        Active = new SceneObject(nameof(ABManager)) { Persistent = true }.AddComponent<ABManager>();
        Active.m_h5mode = h5mode;
        Active.m_downloadPathUrl = downloadPath;
        Active.m_ver = ver;
        Active.TakeManifest(manifest);
        if (manifest is null)
        {
            yield return Active.LoadManifest();
        }
    }

    /// <summary>Unloads everything and goes on with another manifest.</summary>
    public static void UpdateManifest(Dictionary<string, ABVersionData> main)
    {
        Active.UnLoadAll();
        Active.TakeManifest(main);
    }

    public ABLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type) =>
        Begin(new ABLoadAssetOperation(GetAssetBundleName(assetBundleName), assetName, type));

    public ABPreLoadAssetOperation LoadBundleAsync(string assetBundleName) =>
        Begin(new ABPreLoadAssetOperation(GetAssetBundleName(assetBundleName)));

    /// <summary>
    /// Loads a scene of the bundle. Browser mode's names are not looked up, which every call says in an error line.
    /// </summary>
    public ABLoadSceneOperation LoadSceneAsync(string assetBundleName, string sceneName, bool isAdditive)
    {
        Log.Error("LoadSceneAsync not support webgl, need modify code");
        return Begin(new ABLoadSceneOperation(assetBundleName.ToLowerInvariant(), sceneName, isAdditive));
    }

    /// <summary>The name as the manager keys it: in lower case, and in browser mode with the ending that its file has.</summary>
    public string GetAssetBundleName(string assetBundleName)
    {
        string name = assetBundleName.ToLowerInvariant();
        return m_names.GetValueOrDefault(name, name);
    }

    /// <summary>Unloads every bundle, whatever refers to it, and abandons every load. Operations that wait end empty.</summary>
    public void UnLoadAll()
    {
        Abandon(m_DownloadingReqs);
        Abandon(m_LoadingFiles);
        foreach (var loaded in m_LoadedAssetBundles.Values)
        {
            loaded.m_AssetBundle?.Unload(loaded.m_UnloadMode);
        }

        m_LoadedAssetBundles.Clear();
        m_FinishedAssetBundles.Clear();
        m_InProgressOperations.ForEach(operation => operation.Dispose());
        m_InProgressOperations.Clear();
    }

    protected override void OnFrame()
    {
        CollectCompleted(m_DownloadingReqs, "is not a valid asset bundle.");
        CollectCompleted(m_LoadingFiles, "load file err, maybe is not a valid asset bundle.", NotOnDevice);
        m_InProgressOperations.RemoveAll(static operation => !Poll(operation));
        if (UnloadExpired())
        {
            // What has just gone may be something that a waiting operation found loaded, and still needs.
            foreach (var operation in m_InProgressOperations)
            {
                LoadAssetBundle(operation.m_AssetBundleName);
            }
        }
    }

    /// <summary>False once the operation needs no more frames. One that throws ends empty, and holds back no other.</summary>
    private static bool Poll(ABLoadOperation operation)
    {
        try
        {
            return operation.Update();
        }
        catch (Exception failure)
        {
            operation.Dispose();
            Log.Exception(failure);
            return false;
        }
    }

    private T Begin<T>(T operation) where T : ABLoadOperation
    {
        LoadAssetBundle(operation.m_AssetBundleName);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private void TakeManifest(Dictionary<string, ABVersionData>? manifest) =>
        (m_AssetBundleManifest, _circles) = (manifest, Circles.In(manifest));

    private string[] DependenciesOf(string name) => m_AssetBundleManifest?.GetValueOrDefault(name)?._deps ?? [];
}
