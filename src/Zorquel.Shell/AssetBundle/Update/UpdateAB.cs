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

    /// <summary>Why the bytes that arrived were not staged. It is set off the main thread, before the request is done.</summary>
    private string? _rejection;

    internal string[]? Dependencies { get; init; }

    /// <summary>What the next attempt waits for while there is no request.</summary>
    internal WaitInstruction? Pause { get; set; }

    /// <summary>Starts an attempt. The answer is checked and written off the main thread, so that no size holds up a frame.</summary>
    internal void Request(string url)
    {
        string path = ResMgr.DownloadPath + m_name;
        m_www = WebRequest.Get(url);
        m_www.Receiver = bytes => _rejection = FailureOf(() =>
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

    /// <summary>Stores and records the bundle after a successful request. Null when that worked, else the reason.</summary>
    internal string? Store() => _rejection ?? FailureOf(() => ResMgr.Install(m_name, m_md5, Dependencies));

    private static string? FailureOf(Action work)
    {
        try
        {
            work();
            return null;
        }
        catch (Exception failure)
        {
            return failure.Message;
        }
    }
}
