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

    // Bundles that wait out a pause, in the order they began it. They hold no slot meanwhile, so that those which keep
    // failing cannot starve the others.
    private readonly List<UpdateAB> _paused = [];
    private readonly HashSet<UpdateAB> _reportedWaits = [];
    private int m_curindex;
    private int m_finishCount;

    /// <summary>A bundle that the update has waited on for more than a minute, and why it last failed; null while none.</summary>
    internal (string Name, string Reason)? LongWait { get; private set; }

    /// <summary>One frame's work on the downloads. False while there is nothing to download.</summary>
    public bool Update()
    {
        if (m_finishCount >= m_UpdateCount)
        {
            return m_UpdateCount > 0;
        }

        FillSlots();
        float underWay = 0;
        foreach (var bundle in m_webReq)
        {
            underWay += Poll(bundle);
        }

        StoreStaged();
        WatchLongWaits();
        m_curProgress = Math.Max(m_curProgress, (underWay + m_finishCount) / m_UpdateCount);
        return true;
    }

    private int GetEmptyWWW() => Array.IndexOf(m_webReq, null);

    /// <summary>A bundle whose pause is over goes before those not yet asked for: it has waited longer.</summary>
    private void FillSlots()
    {
        while (GetEmptyWWW() is >= 0 and var slot && NextToRequest() is { } bundle)
        {
            m_webReq[slot] = bundle;
            Request(bundle);
        }
    }

    private UpdateAB? NextToRequest()
    {
        int due = _paused.FindIndex(static bundle => bundle.Pause?.KeepWaiting != true);
        if (due >= 0)
        {
            var bundle = _paused[due];
            _paused.RemoveAt(due);
            return bundle;
        }

        return m_curindex < m_UpdateCount ? m_updateList[m_curindex++] : null;
    }

    private void Request(UpdateAB bundle) => bundle.Request(geturl(bundle.m_name));

    /// <summary>Moves a slot's bundle on, and returns how far its transfer has got while that is still running.</summary>
    private float Poll(UpdateAB? bundle)
    {
        switch (bundle)
        {
            case { m_www.Error: { } error }:
                Retry(bundle, error, refused: false);
                break;
            case { m_www.IsDone: true, Rejection: { } reason }:
                Retry(bundle, reason.Message, refused: true);
                break;
            case { m_www.IsDone: true }:
                _staged.Add(bundle);
                break;
            case { m_www: { } running }:
                return running.Progress;
        }

        return 0;
    }

    private void StoreStaged()
    {
        if (_staged.Count == 0)
        {
            return;
        }

        ResMgr.Install(_staged.ConvertAll(bundle => bundle.ToEntry()));
        foreach (var bundle in _staged)
        {
            bundle.Release();
            m_webReq[Array.IndexOf(m_webReq, bundle)] = null;
            _reportedWaits.Remove(bundle);
            m_finishCount++;
        }

        _staged.Clear();
    }

    /// <summary>
    /// A transfer that broke off is asked for again at once, since the next may well go through. After that, and after
    /// wrong bytes or a failed write, which will not have changed by the next frame, a pause comes between two attempts,
    /// and the slot goes to the next bundle meanwhile. The network says why a transfer failed; the bundle says so when it
    /// is refused for a reason that is new.
    /// </summary>
    private void Retry(UpdateAB bundle, string reason, bool refused)
    {
        if (bundle.IsNewRefusal(reason, refused) || bundle.m_retry == retryTimes)
        {
            Log.Error($"download asset {bundle.m_name} failed : {reason}");
        }

        bool atOnce = !refused && bundle.m_retry == 0;
        bundle.Release();
        if (bundle.m_retry < retryTimes)
        {
            bundle.m_retry++;
        }

        if (atOnce)
        {
            Request(bundle);
            return;
        }

        bundle.BeginPause();
        m_webReq[Array.IndexOf(m_webReq, bundle)] = null;
        _paused.Add(bundle);
    }

    /// <summary>Says once for each bundle that the start has waited on it for a minute, and why.</summary>
    private void WatchLongWaits()
    {
        LongWait = null;
        foreach (var bundle in _paused)
        {
            Watch(bundle);
        }

        foreach (var bundle in m_webReq)
        {
            Watch(bundle);
        }

        void Watch(UpdateAB? bundle)
        {
            if (bundle is not { IsLongAwaited: true })
            {
                return;
            }

            LongWait ??= (bundle.m_name, bundle.LastFailure!);
            if (_reportedWaits.Add(bundle))
            {
                Log.Error($"the update has waited a minute for asset {bundle.m_name}, which keeps failing : {bundle.LastFailure}");
            }
        }
    }
}
