using Velmar;
using Velmar.Host;

namespace VelmarNative;

/// <summary>
/// Gathers the failures that nobody handled, and the game's notices, and posts them to the collection service every
/// three seconds. Failures may be reported from any thread. An entry gets one post's chance: nothing is retried.
/// </summary>
public sealed class APMHandler : Component
{
    private const int MAX_ERROR_MESSAGE_LENGTH = 10240;
    private const float PostInterval = 3;
    private const int PostTimeoutSeconds = 10;
    private const string CollectPath = "/apm/api/v1/collect";

    private static readonly TimeSpan LastPostPatience = TimeSpan.FromSeconds(2 * PostInterval);

    private static APMHandler? _instance;

    // Guards logList, hasStartedTimer and _snapshots. Nothing is logged while it is held: a log line can lead back here.
    private readonly Lock _lock = new();
    private readonly List<Dictionary<string, object?>> logList = [];
    private bool hasStartedTimer;

    // The posts that have taken the pending entries so far. Only the main thread counts them.
    private int _snapshots;
    private Routine? _timer;
    private bool _listening;

    public static APMHandler Instance =>
        _instance is { IsAlive: true } ? _instance : _instance = NamedObject.Attach<APMHandler>(nameof(APMHandler));

    /// <summary>Starts listening for failures. However often it is called, each is recorded once.</summary>
    public void Init()
    {
        // Subscribed anew, it would miss the lines written before this call that the log has not told yet.
        if (!_listening)
        {
            _listening = true;
            AppDomain.CurrentDomain.UnhandledException += HandleUnhandledException;
            Log.LineWritten += HandleLog;
        }

        Log.Info("apm enable1");
    }

    /// <summary>Records a notice, its credentials masked, and sends it with the user properties as an analytics event.</summary>
    /// <exception cref="ArgumentException">
    /// The data is missing, or one of its keys is "msg" or names a user property. Nothing is recorded or sent.
    /// </exception>
    public void PostAPMLog(PostAPMLogOption opt)
    {
        ArgumentNullException.ThrowIfNull(opt.data);
        var ext = new Dictionary<string, object?> { ["msg"] = opt.message };
        var properties = GameUserInfo.GetGameUserInfo();
        foreach (var (key, value) in opt.data)
        {
            ext.Add(key, value);
            properties.Add(key, value);
        }

        TGAHandler.PostGameLog(new PostGameLogOption { eventName = opt.message, customData = properties });
        Record(APMReport.Entry("game-notice", Secrets.MaskedCopy(ext)));
    }

    protected override void OnDestroy() => Unsubscribe();

    private static string Cut(string? text) =>
        text is { Length: > MAX_ERROR_MESSAGE_LENGTH } ? text[..MAX_ERROR_MESSAGE_LENGTH] + "...[truncated]" : text ?? "";

    private void Unsubscribe()
    {
        AppDomain.CurrentDomain.UnhandledException -= HandleUnhandledException;
        Log.LineWritten -= HandleLog;
    }

    private void HandleUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception failure)
        {
            WaitForLastPost(handleError(FailureText.Message(failure), FailureText.Trace(failure)));
        }
    }

    // The runtime ends the process when the notification returns. The main thread, unless it is the one that failed, runs
    // until then and can still post the entry: at once, since the timer's next call may be seconds away, unless a post has
    // taken the entry since it was recorded. A second post would report the failure twice.
    private void WaitForLastPost(int snapshotsBefore)
    {
        MainThread.Post(() =>
        {
            if (_snapshots == snapshotsBefore)
            {
                RestartTimer();
            }
        });
        var clock = Engine.Options.Clock;
        long start = clock.GetTimestamp();
        SpinWait.SpinUntil(() => MainThread.IsCurrent || !HasPending() || clock.GetElapsedTime(start) > LastPostPatience);
    }

    private bool HasPending()
    {
        lock (_lock)
        {
            return logList.Count > 0;
        }
    }

    private void HandleLog(string errMsg, string stackTrace, LogKind type)
    {
        if (type == LogKind.Exception)
        {
            handleError(errMsg, stackTrace);
        }
    }

    // These three return how many posts had taken their entries when this one was recorded.
    private int handleError(string? errMsg, string? stackTrace)
    {
        // Lines of the log come masked, but a failure that nobody handled comes from the runtime as it is.
        string message = Cut(Secrets.Mask(errMsg ?? ""));
        return AddOnErrorLog(message, [message, .. Cut(Secrets.Mask(stackTrace ?? "")).Split('\n')]);
    }

    private int AddOnErrorLog(string errMsg, List<string> stack) =>
        Record(APMReport.Entry("unc-err", new { column = 0, line = 0, msg = errMsg, stack }));

    private int Record(Dictionary<string, object?> entry)
    {
        int snapshots;
        lock (_lock)
        {
            logList.Add(entry);
            snapshots = _snapshots;
        }

        startPostLog();
        return snapshots;
    }

    private void startPostLog()
    {
        lock (_lock)
        {
            if (hasStartedTimer)
            {
                return;
            }

            hasStartedTimer = true;
        }

        if (MainThread.IsCurrent)
        {
            RestartTimer();
        }
        else
        {
            MainThread.Post(RestartTimer);
        }
    }

    private void RestartTimer()
    {
        _timer?.Stop();
        // In real time, so that a paused game still sends what it gathers.
        _timer = Repeat(() => CheckLogListAndPost().Forget(), delay: 0, PostInterval, unscaled: true);
    }

    // Entries stay pending until their post has ended, so a post that hangs is overtaken by one that carries them again.
    private async Task CheckLogListAndPost()
    {
        List<Dictionary<string, object?>> snapshot;
        lock (_lock)
        {
            if (logList.Count == 0)
            {
                return;
            }

            snapshot = [.. logList];
            _snapshots++;
        }

        try
        {
            string url = RequestCtl.APMHost + CollectPath;
            var body = APMReport.Body(snapshot);
            await RequestCtl.SendRequest<Dictionary<string, object?>>(HttpRequestType.POST, url, body, PostTimeoutSeconds);
        }
        catch (Exception failure)
        {
            // Not an exception line, which would be recorded and posted in its turn.
            Log.Info("apm post err: " + FailureText.Full(failure));
        }

        var posted = snapshot.ToHashSet();
        lock (_lock)
        {
            logList.RemoveAll(posted.Contains);
        }
    }
}
