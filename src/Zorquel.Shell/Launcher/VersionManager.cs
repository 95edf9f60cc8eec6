using System.Collections;
using Velmar;
using Velmar.Host;
using Velmar.Ixo.Rpc;
using Velmar.Tav;

/// <summary>
/// Finds out which configuration this start runs with: the server offers three, and two feature switches choose.
/// </summary>
public sealed class VersionManager
{
    private const int Unknown = -1;
    private const int Release = 0;
    private const int Debug = 1;
    private const int Audit = 2;

    /// <summary>The switches that choose the configuration: "AUDIT" the review record, else "RES_TEST" the debug one.</summary>
    public static readonly IReadOnlyList<string> SwitchIds = ["RES_TEST", "AUDIT"];

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(1000);
    private static readonly string[] RecordKeys = ["release", "debug", "audit"];
    private static readonly string[] InfoKeys = [.. typeof(LaunchInfo).GetFields().Where(field => !field.IsStatic).Select(field => field.Name)];

    private readonly HttpDelegate http = new(standalone: false);
    private int is_debug = Unknown;
    private DynamicData? dynamicData;

    // What the configuration's keys told, for the one line that says what in it this build cannot use.
    private List<string> unknownKeys = [];
    private bool[] recordGiven = new bool[RecordKeys.Length];

    /// <summary>
    /// Asks the server and the SDK at once, and ends when both have answered. The server is asked until it does.
    /// </summary>
    public IEnumerator Start()
    {
        dynamicData = null;
        http.url = RuntimeEnv.APP_SERVER;
        getDynamicConfig().Forget();
        getDebug().Forget();

        while (dynamicData is null || is_debug == Unknown)
        {
            yield return null;
        }

        ReportMismatch();
    }

    /// <summary>The chosen configuration, with every text set; null until <see cref="Start"/> has ended.</summary>
    public LaunchInfo? GetLaunchInfo() => is_debug switch
    {
        Release => dynamicData?.release,
        Debug => dynamicData?.debug,
        Audit => dynamicData?.audit,
        _ => null,
    };

    private DynamicData ReadConfiguration(object? data)
    {
        var read = new DynamicData();
        if (data is TavValue tree)
        {
            TavUtils.T2O(tree, read, typeof(DynamicData), false);
            if (read is { release: null, debug: null })
            {
                read.release = TavUtils.T2O<LaunchInfo>(tree, false);
            }

            NoteKeys(tree, read);
        }

        read.release = modifyLaunchInfo(read.release, null);
        read.debug = modifyLaunchInfo(read.debug, read.release);
        read.audit = modifyLaunchInfo(read.audit, read.release);
        return read;
    }

    // Keys are matched as they are spelt, so a misspelt one is silently left out; this finds them.
    private void NoteKeys(TavValue tree, DynamicData read)
    {
        unknownKeys = [];
        recordGiven = [read.release is not null, read.debug is not null, read.audit is not null];
        if (tree is not TavDocument top)
        {
            return;
        }

        bool flat = !top.Contains("release") && !top.Contains("debug");
        foreach (var element in top)
        {
            if (RecordKeys.Contains(element.name))
            {
                var inner = element.value as TavDocument ?? [];
                unknownKeys.AddRange(inner.Where(key => !InfoKeys.Contains(key.name)).Select(key => $"{element.name}.{key.name}"));
            }
            else if (!flat || !InfoKeys.Contains(element.name))
            {
                unknownKeys.Add(element.name);
            }
        }

        // A flat configuration whose keys are all unknown is no record at all.
        recordGiven[Release] &= !flat || top.Any(element => InfoKeys.Contains(element.name));
    }

    private void ReportMismatch()
    {
        List<string> problems = [];
        if (unknownKeys.Count > 0)
        {
            problems.Add("has keys that this build does not know: " + string.Join(", ", unknownKeys));
        }

        if (!recordGiven[is_debug])
        {
            string stands = is_debug != Release && recordGiven[Release] ? "the release one" : "the built-in one";
            problems.Add($"has no record for this build ({RecordKeys[is_debug]}), which runs with {stands}");
        }

        if (problems.Count > 0)
        {
            Log.Warning("The launch configuration " + string.Join(", and ", problems));
        }
    }

    /// <summary>Fills the record's empty texts from the default. Without a record, the default itself stands in.</summary>
    private static LaunchInfo modifyLaunchInfo(LaunchInfo? info, LaunchInfo? def_info)
    {
        def_info ??= LaunchInfo.Default();
        if (info is null)
        {
            return def_info;
        }

        Fill(ref info.res_ver, def_info.res_ver);
        Fill(ref info.app_ver, def_info.app_ver);
        Fill(ref info.game_url, def_info.game_url);
        Fill(ref info.app_url, def_info.app_url);
        Fill(ref info.cdn_url, def_info.cdn_url);
        return info;

        static void Fill(ref string? text, string? fallback) => text = string.IsNullOrEmpty(text) ? fallback : text;
    }

    private async Task getDynamicConfig()
    {
        while ((dynamicData = await AskForConfiguration()) is null)
        {
            await MainThread.Delay(RetryPause);
        }
    }

    private async Task<DynamicData?> AskForConfiguration()
    {
        try
        {
            var answer = new ReceiveMsg<Launch_RDynamicConfig>(await http.SendAsync(new SendMsg
            {
                cmd = "login_getdynamicconfig",
                data = new Launch_GetDynamicConfig { id = "version" },
                useHttp = true,
                timeout = 10000,
            }));
            return answer.code == 0 ? ReadConfiguration(answer.GetData()?.data) : null;
        }
        catch (HttpRequestException)
        {
            // The web layer has given the reason, once. A line for each attempt would fill the log.
            return null;
        }
        catch (Exception failure)
        {
            Log.Warning("dynamic config is unreadable : " + failure.Message);
            return null;
        }
    }

    private async Task getDebug()
    {
        try
        {
            var switches = await Platform.CheckSwitches(new CheckSwitchesOption { switchIdList = [.. SwitchIds] });
            is_debug = IsOpen("AUDIT") ? Audit : IsOpen("RES_TEST") ? Debug : Release;

            bool IsOpen(string id) => switches?.GetValueOrDefault(id) == SwitchStatus.Opened;
        }
        catch (Exception)
        {
            is_debug = Release;
        }
    }
}
