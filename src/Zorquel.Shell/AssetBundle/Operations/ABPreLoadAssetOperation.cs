/// <summary>The load of a whole bundle.</summary>
public sealed class ABPreLoadAssetOperation : ABLoadOperation
{
    private bool m_ForceDone;
    private LoadedAB? m_bundle;

    public ABPreLoadAssetOperation(string bundleName) => m_AssetBundleName = bundleName;

    /// <summary>The bundle, without a handle if it failed to load. Null until then, and when the load was abandoned.</summary>
    public LoadedAB? GetLoadedAB() => m_bundle;

    public override bool Update()
    {
        if (!m_ForceDone)
        {
            m_bundle = ABManager.Active.GetFinishedAB(m_AssetBundleName);
            m_ForceDone = m_bundle is not null;
        }

        return !m_ForceDone;
    }

    public override bool IsDone() => m_ForceDone;

    public override void Dispose() => m_ForceDone = true;
}
