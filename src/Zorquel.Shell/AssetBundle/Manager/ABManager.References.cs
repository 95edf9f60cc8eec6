using Velmar.Host;

// From a loaded bundle to one that is handed out, and on to its unloading.
public sealed partial class ABManager
{
    /// <summary>
    /// The bundles that were handed out. Each holds one reference on every one of its dependencies that does not depend on
    /// it in turn.
    /// </summary>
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

    /// <summary>
    /// Takes one reference on every dependency, or on none when one of them is not loaded yet. A dependency that depends
    /// on the bundle in turn gets none: references in a circle would hold it for ever, so such bundles go together.
    /// </summary>
    private bool TryRetainDependencies(string name)
    {
        m_retainAB.Clear();
        foreach (string dependency in DependenciesOf(name))
        {
            if (!m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
            {
                return false;
            }

            if (!_circles.Together(dependency, name))
            {
                m_retainAB.Add(loaded);
            }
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

        bool any = false;
        foreach (var bundle in m_forceReleaseAB)
        {
            // It may have gone already, with the circle that it is part of.
            any |= m_FinishedAssetBundles.ContainsKey(bundle.m_Name) && TryUnload(bundle);
        }

        m_forceReleaseAB.Clear();
        return any;
    }

    /// <summary>
    /// Unloads the bundle together with the loaded bundles in its circle (those that it depends on, directly or not, and
    /// that depend on it in turn), unless one of them is still referenced or lingers. Those that were handed out release
    /// the references that they hold outside the circle.
    /// </summary>
    private bool TryUnload(LoadedAB ab)
    {
        LoadedAB[] circle = [.. _circles.MembersOf(ab.m_Name).Select(m_LoadedAssetBundles.GetValueOrDefault).OfType<LoadedAB>()];
        if (!Array.TrueForAll(circle, IsUnused))
        {
            return false;
        }

        foreach (var member in circle)
        {
            if (m_FinishedAssetBundles.Remove(member.m_Name))
            {
                ReleaseDependencies(member.m_Name);
            }
        }

        foreach (var member in circle)
        {
            if (member.m_AssetBundle is { } handle)
            {
                Log.Info($"{member.m_Name} unload");
                handle.Unload(member.m_UnloadMode);
            }

            m_LoadedAssetBundles.Remove(member.m_Name);
        }

        return true;
    }

    private void ReleaseDependencies(string name)
    {
        foreach (string dependency in DependenciesOf(name))
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded) && !_circles.Together(dependency, name))
            {
                loaded.Ref--;

                // One that was handed out itself has a timer of its own.
                if (!m_FinishedAssetBundles.ContainsKey(dependency))
                {
                    TryUnload(loaded);
                }
            }
        }
    }

    private bool IsUnused(LoadedAB ab) => ab.Ref <= 0
        && (!m_FinishedAssetBundles.ContainsKey(ab.m_Name) || (ab.HasExpired && ab.HandOutFrame != FrameTime.FrameCount));
}
