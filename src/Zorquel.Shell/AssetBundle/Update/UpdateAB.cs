using Velmar.Host;

/// <summary>One bundle to download.</summary>
public sealed class UpdateAB(string name, string md5)
{
    public string m_name = name;

    /// <summary>The digest that the CDN's version file gives for it.</summary>
    public string m_md5 = md5;

    /// <summary>The attempts that have failed so far.</summary>
    public int m_retry;

    /// <summary>The request in flight, if there is one.</summary>
    public WebRequest? m_www;

    internal string[]? Dependencies { get; init; }

    /// <summary>
    /// Why the bytes that arrived were not staged, or null when they were. Read it only once the request is done.
    /// </summary>
    internal string? Rejection { get; private set; }

    /// <summary>What the next attempt waits for while there is no request.</summary>
    internal WaitInstruction? Pause { get; set; }

    /// <summary>
    /// Starts an attempt. The answer is checked and written off the main thread, so that no size holds up a frame.
    /// </summary>
    internal void Request(string url)
    {
        string path = ResMgr.DownloadPath + m_name;
        m_www = WebRequest.Get(url);
        m_www.Receiver = bytes => Rejection = Attempt.FailureOf(() =>
        {
            BundleDigest.Check(bytes, m_md5);
            AtomicFile.Stage(path, bytes);
        });
        m_www.Send();
    }

    /// <summary>Lets go of the request, and with it of the bundle's bytes.</summary>
    internal void Release()
    {
        m_www?.Dispose();
        m_www = null;
    }

    internal ABVersionData ToEntry() => new() { _name = m_name, _md5 = m_md5, _deps = Dependencies };
}
