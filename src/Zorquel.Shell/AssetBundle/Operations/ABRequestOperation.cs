using Velmar.Host;

/// <summary>Waits for a bundle, then asks the engine for one thing in it. When the bundle fails to load, it ends empty.</summary>
public abstract class ABRequestOperation<T> : ABLoadOperation
    where T : class
{
    private bool m_ForceDone;
    private Loading<T>? m_Request;

    private protected ABRequestOperation(string bundleName) => m_AssetBundleName = bundleName;

    /// <summary>What the engine loaded; null until it has.</summary>
    private protected T? Result => m_Request?.Result;

    public override bool Update()
    {
        if (m_Request is not null)
        {
            return false;
        }

        switch (ABManager.Active.GetFinishedAB(m_AssetBundleName))
        {
            case null:
                return true;
            case { m_AssetBundle: { } bundle }:
                m_Request = Request(bundle);
                return false;
            default:
                m_ForceDone = true;
                return false;
        }
    }

    public override bool IsDone() => m_ForceDone || m_Request is { IsDone: true };

    public override void Dispose() => m_ForceDone = true;

    public override float Progress() => m_ForceDone ? 1 : m_Request?.Progress ?? 0;

    private protected abstract Loading<T> Request(Bundle bundle);
}
