using Velmar.Host;

// The downloads in flight.
public sealed partial class UpdateDowload
{
    /// <summary>How many bundles are downloaded at once.</summary>
    public const int maxWWWCount = 6;

    /// <summary>From this many failed attempts on, every failed transfer is logged. The attempts go on.</summary>
    public const int retryTimes = int.MaxValue;

    private readonly UpdateAB?[] m_webReq = new UpdateAB?[maxWWWCount];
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
        for (int slot = 0; slot < m_webReq.Length; slot++)
        {
            underWay += Poll(slot);
        }

        m_curProgress = Math.Max(m_curProgress, (underWay + m_finishCount) / m_UpdateCount);
        return true;
    }

    private int GetEmptyWWW() => Array.IndexOf(m_webReq, null);

    private void Request(UpdateAB bundle) => bundle.Request(geturl(bundle.m_name));

    /// <summary>Moves a slot on, and returns how far its transfer has got while that is still running.</summary>
    private float Poll(int slot)
    {
        switch (m_webReq[slot])
        {
            case { m_www.Error: { } error } failed:
                RetryAtOnce(failed, error);
                break;
            case { m_www.IsDone: true } arrived:
                Store(arrived, slot);
                break;
            case { m_www: { } running }:
                return running.Progress;
            case { Pause.KeepWaiting: false } rested:
                Request(rested);
                break;
        }

        return 0;
    }

    private void RetryAtOnce(UpdateAB bundle, string error)
    {
        if (bundle.m_retry == retryTimes)
        {
            LogFailure(bundle, error);
        }

        CountFailure(bundle);
        bundle.Release();
        Request(bundle);
    }

    private void Store(UpdateAB bundle, int slot)
    {
        bundle.Release();
        if (bundle.Store() is { } error)
        {
            // Wrong bytes or a full disk will not have changed by the next frame.
            LogFailure(bundle, error);
            CountFailure(bundle);
            bundle.Pause = new WaitForGameTime(RetryPauseSeconds);
        }
        else
        {
            m_finishCount++;
            m_webReq[slot] = null;
        }
    }

    private static void CountFailure(UpdateAB bundle) => bundle.m_retry = Math.Min(bundle.m_retry, retryTimes - 1) + 1;

    private static void LogFailure(UpdateAB bundle, string error) => Log.Error($"download asset {bundle.m_name} failed : {error}");
}
