using System.Collections;
using Velmar;
using Velmar.Host;

// The start-up, step by step.
public sealed partial class Launch
{
    /// <summary>Where the build puts the game's root object inside the bundle "Prefabs/xRoot".</summary>
    public const string RootTemplatePath = "Assets/Prefabs/xRoot.template.json";

    private const float InitRetrySeconds = 1;

    // What the screen says when the game's code cannot take over.
    private const string StartFailed = "游戏启动失败";

    private static bool bfirstLoad = true;

    private bool m_sdk_init;
    private bool isUpdateFinish;

    /// <summary>Initialises the SDK once. A failure is logged, and the task ends without error either way.</summary>
    public async Task Init()
    {
        try
        {
            sdk_init_result = await Platform.Init(BuildInitOption());
            Log.Info("init success" + SdkJson.Write(sdk_init_result));
            m_sdk_init = true;
        }
        catch (Exception failure)
        {
            Log.Info("init fail: " + failure.Message);
        }
    }

    private static InitOption BuildInitOption() => new()
    {
        gameId = RuntimeEnv.APP_UNION_ID,
        env = RuntimeEnv.APP_STAGE == "production" ? Env.Production : Env.Test,
        gameVersion = RuntimeEnv.APP_VERSION,
        createUserInfoButtonOption = new CreateUserInfoButtonOption { width = 3000, height = 3000, x = 0, y = 0 },
        defaultShareOptionDelegate = () => new ShareOption
        {
            title = "Zorquel",
            imageUrl = "https://cdn.zorquel.example/share.png",
            query = "sampleQuery=123",
            imageUrlId = "sampleId",
            toCurrentGroup = true,
            path = "/sample/path",
        },
    };

    private static IEnumerator preloadDeps() => ABManager.Active.Preload(["Materials", "UI/Font"], keep: true);

    /// <summary>The game starts as its root object stands, and takes over in the root's first frame, unless it fails.</summary>
    private IEnumerator LoadXRoot()
    {
        var operation = ABManager.Active.LoadAssetAsync("Prefabs/xRoot", RootTemplatePath, typeof(Template));
        yield return operation;

        if (operation.GetAsset<Template>() is not { } template)
        {
            Log.Error("load asset error : " + RootTemplatePath);
            SetProgressText(StartFailed, noProgress: true);
            yield break;
        }

        // The engine logs a failure of the game's start and goes on, so the log is where the launcher learns of it. Other
        // code, on this thread or another, may log failures of its own meanwhile: only those in the root's code count.
        List<string> traces = [];
        LogCallback watch = (_, trace, kind) =>
        {
            if (kind == LogKind.Exception)
            {
                traces.Add(trace);
            }
        };
        Log.LineWritten += watch;

        // The start ends here; what the game's code compiles is its own affair.
        StartProfile.End();
        var root = template.Instantiate();
        try
        {
            root.Name = "xRoot";
            yield return null;
        }
        finally
        {
            Log.LineWritten -= watch;
        }

        bool failed = traces.Exists(trace => IsInCodeOf(root, trace));
        if (failed)
        {
            Log.Error("The game failed in its start");
        }

        if (failed || m_codeFailed)
        {
            SetProgressText(StartFailed, noProgress: true);
        }
    }

    // A failure in a component's code has that component's type in its trace, also when it comes from deeper down, or
    // one of the game's types that it derives from, whose code is its code too. The engine's own bases are shared by
    // components everywhere, so their frames tell nothing of whose code failed.
    private static bool IsInCodeOf(SceneObject root, string trace) => TreeOf(root)
        .SelectMany(part => part.Components)
        .SelectMany(component => OwnTypes(component.GetType()))
        .Any(type => trace.Contains($"at {type.FullName?.Replace('+', '.')}.", StringComparison.Ordinal));

    private static IEnumerable<Type> OwnTypes(Type type)
    {
        yield return type;
        for (var based = type.BaseType; based is not null && based.Assembly != typeof(Component).Assembly; based = based.BaseType)
        {
            yield return based;
        }
    }

    private static IEnumerable<SceneObject> TreeOf(SceneObject root) => root.Children.SelectMany(TreeOf).Prepend(root);

    private IEnumerator StartUp()
    {
        if (bfirstLoad)
        {
            bfirstLoad = false;
            version.Text = RuntimeEnv.APP_VERSION;
            yield return InitSdk();

            LoginRecorder.Record(LoginRecorder.LoginType.VersionCheck);
            var versionManager = new VersionManager();
            yield return versionManager.Start();

            var chosen = launchInfo = versionManager.GetLaunchInfo()!;
            Log.Info("launchInfo: " + chosen);
            if (!checkAppVersion(chosen))
            {
                Log.Info("app version not match, need update in app store");
                yield break;
            }

            yield return UpdateAndLoadCode(chosen);
        }

        isUpdateFinish = true;
        yield return preloadDeps();
        yield return LoadXRoot();
    }

    private IEnumerator InitSdk()
    {
        while (!m_sdk_init)
        {
            var attempt = Init();
            while (!m_sdk_init && !attempt.IsCompleted)
            {
                yield return null;
            }

            if (!m_sdk_init)
            {
                yield return new WaitForGameTime(InitRetrySeconds);
            }
        }
    }

    private IEnumerator UpdateAndLoadCode(LaunchInfo chosen)
    {
        Log.Info("res version: " + chosen.res_ver);
        LoginRecorder.Record(LoginRecorder.LoginType.ResourceDownload);
        yield return updateDowload.StartDowload(chosen.cdn_url, chosen.res_ver);

        isUpdateFinish = true;
        SetProgress(1);
        LoginRecorder.Record(LoginRecorder.LoginType.CodeLoad);
        yield return LoadDlls();

        version.Text = $"{RuntimeEnv.APP_VERSION}\n{ResMgr.gameVer}\n{ResMgr.resVer}\n{ResMgr.resCommit}";
    }
}
