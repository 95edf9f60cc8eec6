using Velmar.Host;

// The downloads in flight.
public sealed partial class UpdateDowload
{
    /// <summary>How many bundles are downloaded at once.</summary>
    public const int maxWWWCount = 6;

    /// <summary>From this many failed attempts on, every failed transfer is logged. The attempts go on.</summary>
    public const int retryTimes = int.MaxValue;

    private readonly UpdateAB?[] m_webReq = new UpdateAB?[maxWWWCount];
    private readonly List<UpdateAB> _staged = [];
    private int m_curindex;
    private int m_finishCount;

    /// <summary>One frame's work on the downloads. False while there is nothing to download.</summary>
    public bool Update()
    {
        if (m_finishCount >= m_UpdateCount)
        {
            return m_UpdateCount > 0;
        }

        while (m_curindex < m_UpdateCount && GetEmptyWWW() is >= 0 and var slot)
        {
            var bundle = m_webReq[slot] = m_updateList[m_curindex++];
            Request(bundle);
        }

        float underWay = 0;
        foreach (var bundle in m_webReq)
        {
            underWay += Poll(bundle);
        }

        StoreStaged();
        m_curProgress = Math.Max(m_curProgress, (underWay + m_finishCount) / m_UpdateCount);
        return true;
    }

    private int GetEmptyWWW() => Array.IndexOf(m_webReq, null);

    private void Request(UpdateAB bundle) => bundle.Request(geturl(bundle.m_name));

    /// <summary>Moves a slot's bundle on, and returns how far its transfer has got while that is still running.</summary>
    private float Poll(UpdateAB? bundle)
    {
        switch (bundle)
        {
            case { m_www.Error: { } error }:
                RetryAtOnce(bundle, error);
                break;
            case { m_www.IsDone: true, Rejection: { } reason }:
                RetryLater(bundle, reason);
                break;
            case { m_www.IsDone: true }:
                _staged.Add(bundle);
                break;
            case { m_www: { } running }:
                return running.Progress;
            case { Pause.KeepWaiting: false }:
                Request(bundle);
                break;
        }

        return 0;
    }

    private void StoreStaged()
    {
        if (_staged.Count == 0)
        {
            return;
        }

        var failures = ResMgr.Install(_staged.ConvertAll(bundle => bundle.ToEntry()));
        foreach (var (bundle, failure) in _staged.Zip(failures))
        {
            if (failure is null)
            {
                bundle.Release();
                m_webReq[Array.IndexOf(m_webReq, bundle)] = null;
                m_finishCount++;
            }
            else
            {
                RetryLater(bundle, failure);
            }
        }

        _staged.Clear();

        // The last bundles are recorded by the CDN's version file itself. Were they recorded before it, the start after a
        // kill would find no difference, and so never take that file.
        if (m_finishCount == m_UpdateCount)
        {
            ResMgr.ReplaceDownloadedRecord(_remote.Record, _remote.File);
        }
        else if (failures.Contains(null))
        {
            ResMgr.SaveDownload();
        }
    }

    private void RetryAtOnce(UpdateAB bundle, string error)
    {
        if (bundle.m_retry == retryTimes)
        {
            LogFailure(bundle, error);
        }

        EndFailedAttempt(bundle);
        Request(bundle);
    }

    // Wrong bytes or a full disk will not have changed by the next frame.
    private static void RetryLater(UpdateAB bundle, string error)
    {
        LogFailure(bundle, error);
        EndFailedAttempt(bundle);
        bundle.BeginPause();
    }

    private static void EndFailedAttempt(UpdateAB bundle)
    {
        bundle.Release();
        if (bundle.m_retry < retryTimes)
        {
            bundle.m_retry++;
        }
    }

    private static void LogFailure(UpdateAB bundle, string error) =>
        Log.Error($"download asset {bundle.m_name} failed : {error}");
}
