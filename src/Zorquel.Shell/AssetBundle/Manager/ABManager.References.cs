using Velmar.Host;

// From a loaded bundle to one that is handed out, and on to its unloading.
public sealed partial class ABManager
{
    /// <summary>The bundles that were handed out. Each holds one reference on every one of its dependencies.</summary>
    private readonly Dictionary<string, LoadedAB> m_FinishedAssetBundles = [];

    private readonly List<LoadedAB> m_retainAB = [];
    private readonly List<LoadedAB> m_forceReleaseAB = [];

    /// <summary>
    /// Hands out the bundle of exactly that name and restarts its timer. Null until it and its direct dependencies have
    /// loaded or failed to; no load is started.
    /// </summary>
    public LoadedAB? GetFinishedAB(string assetBundleName)
    {
        if (!m_FinishedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out bundle) || !TryRetainDependencies(assetBundleName))
            {
                return null;
            }

            m_FinishedAssetBundles[assetBundleName] = bundle;
        }

        bundle.ResetTime();
        bundle.HandOutFrame = FrameTime.FrameCount;
        return bundle;
    }

    /// <summary>The handle of the bundle that <see cref="GetFinishedAB"/> hands out, if any.</summary>
    public Bundle? GetABSync(string assetBundleName) => GetFinishedAB(GetAssetBundleName(assetBundleName))?.m_AssetBundle;

    /// <summary>
    /// Keeps a bundle that was handed out until the matching <see cref="UnRefAB"/>. Does nothing for any other.
    /// </summary>
    public void RefAB(string assetBundleName) => AddReferences(assetBundleName, 1);

    public void UnRefAB(string assetBundleName) => AddReferences(assetBundleName, -1);

    private void AddReferences(string name, int change)
    {
        if (m_FinishedAssetBundles.TryGetValue(name.ToLowerInvariant(), out var bundle))
        {
            bundle.Ref += change;
        }
    }

    /// <summary>Takes one reference on every dependency, or on none when one of them is not loaded yet.</summary>
    private bool TryRetainDependencies(string name)
    {
        m_retainAB.Clear();
        foreach (string dependency in DependenciesOf(name))
        {
            if (!m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
            {
                return false;
            }

            m_retainAB.Add(loaded);
        }

        m_retainAB.ForEach(static loaded => loaded.Ref++);
        m_retainAB.Clear();
        return true;
    }

    /// <summary>Runs the timers and unloads the bundles whose time is up. True when there was one.</summary>
    private bool UnloadExpired()
    {
        foreach (var bundle in m_FinishedAssetBundles.Values)
        {
            // One frame can outlast the timer, as when the app was suspended.
            // Whoever was handed the bundle in that frame still gets to use it.
            if (!bundle.TickAlived(FrameTime.UnscaledDelta) && bundle.HandOutFrame != FrameTime.FrameCount)
            {
                m_forceReleaseAB.Add(bundle);
            }
        }

        foreach (var bundle in m_forceReleaseAB)
        {
            UnloadDependencies(bundle.m_Name);
            if (UnloadAssetBundle(bundle))
            {
                m_FinishedAssetBundles.Remove(bundle.m_Name);
            }
        }

        bool any = m_forceReleaseAB.Count > 0;
        m_forceReleaseAB.Clear();
        return any;
    }

    private void UnloadDependencies(string name)
    {
        foreach (string dependency in DependenciesOf(name))
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
            {
                loaded.Ref--;

                // One that was handed out itself has a timer of its own.
                if (!m_FinishedAssetBundles.ContainsKey(dependency))
                {
                    UnloadAssetBundle(loaded);
                }
            }
        }
    }

    /// <summary>Unloads the bundle and returns true, unless it is referenced.</summary>
    private bool UnloadAssetBundle(LoadedAB ab)
    {
        if (ab.Ref > 0)
        {
            return false;
        }

        if (ab.m_AssetBundle is { } handle)
        {
            Log.Info($"{ab.m_Name} unload");
            handle.Unload(ab.m_UnloadMode);
        }

        m_LoadedAssetBundles.Remove(ab.m_Name);
        return true;
    }
}
