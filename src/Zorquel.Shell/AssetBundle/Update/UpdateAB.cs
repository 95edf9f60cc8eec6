using Velmar.Host;

/// <summary>One bundle to download.</summary>
public sealed class UpdateAB(string name, string md5)
{
    /// <summary>
    /// A bundle may take as long as it keeps moving, but one that stalls for this long (see
    /// <see cref="WebRequest.StallSeconds"/>) has lost its connection, or might as well have.
    /// </summary>
    internal const int StallSeconds = 30;

    /// <summary>How long a bundle may keep failing before the log and the launch screen say that the start waits on it.</summary>
    internal const float LongWaitSeconds = 60;

    public string m_name = name;

    /// <summary>What the download is checked against, and then recorded with.</summary>
    public string m_md5 = md5;

    /// <summary>The attempts that have failed so far.</summary>
    public int m_retry;

    /// <summary>The request in flight, if there is one.</summary>
    public WebRequest? m_www;

    private readonly Backoff _backoff = new();
    private BundleReceiver? _receiver;
    private string? _lastRefusal;
    private float? _failingSince;

    internal string[]? Dependencies { get; init; }

    /// <inheritdoc cref="BundleReceiver.Rejection"/>
    internal Exception? Rejection => _receiver?.Rejection;

    /// <summary>What the next attempt waits for while there is no request.</summary>
    internal WaitInstruction? Pause { get; private set; }

    /// <summary>Why the last attempt failed; null before any has.</summary>
    internal string? LastFailure { get; private set; }

    /// <summary>True once the bundle has kept failing for <see cref="LongWaitSeconds"/>, until it arrives.</summary>
    internal bool IsLongAwaited => _failingSince is { } since && FrameTime.GameTime - since >= LongWaitSeconds;

    /// <summary>
    /// Starts an attempt. The answer is checked, written and put in place off the main thread, so that no size holds up
    /// a frame.
    /// </summary>
    internal void Request(string url)
    {
        Pause = null;
        m_www = WebRequest.Get(url);
        m_www.StallSeconds = StallSeconds;
        m_www.Receiver = _receiver = new BundleReceiver(ResMgr.DownloadPath + m_name, m_md5);
        m_www.Send();
    }

    internal void Release()
    {
        m_www?.Dispose();
        m_www = null;
    }

    /// <summary>Notes a failed attempt, and whether the bundle was refused for a reason other than the last time.</summary>
    internal bool IsNewRefusal(string reason, bool refused)
    {
        _failingSince ??= FrameTime.GameTime;
        LastFailure = reason;
        return refused && _lastRefusal != (_lastRefusal = reason);
    }

    /// <summary>Each pause is twice as long as the last, up to a minute: each attempt may cost a whole download.</summary>
    internal void BeginPause() => Pause = _backoff.Next();

    internal ABVersionData ToEntry() => new() { _name = m_name, _md5 = m_md5, _deps = Dependencies };
}
