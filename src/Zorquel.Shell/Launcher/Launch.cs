using Velmar;
using Velmar.Host;

/// <summary>
/// The first scene's controller. It takes the player from a cold start to running game code and shows the launch screen
/// meanwhile; the game code ends it with <see cref="ShowLoading"/> and <see cref="Finish"/>.
/// </summary>
public sealed partial class Launch : Component
{
    /// <summary>The live launcher; null once the launch screen has gone.</summary>
    public static Launch? Active;

    public static InitResult? sdk_init_result;

    /// <summary>Set by the game code once it knows its user. While it is empty, the loading bar stands still.</summary>
    public static string EncryptTrellUser = "";

    /// <summary>The configuration that the version check chose.</summary>
    public static LaunchInfo? launchInfo;

    public Label version = null!;
    public AudioSource audioSource = null!;

    /// <summary>The root of the hierarchy that the launcher stands in.</summary>
    public SceneObject uiRoot = null!;

    public LoginData loginData = null!;

    private UpdateDowload updateDowload = null!;

    public static bool isLaunchHide => Active is null;

    protected override void OnCreate()
    {
        FrameTime.Scale = 1;
        Log.Info("Launch created");
        if (Preferences.GetInt("gamemusic", 1) == 1)
        {
            audioSource.Enabled = true;
        }

        SetUpStorePanel();

        EncryptTrellUser = "";
        Active = this;
        Display.NeverSleep = true;
        uiRoot = SceneObject.Root;
        loginData = GetComponent<LoginData>()!;

        SetUpFigures();

        loginData.btnsRoot.Active = false;
        loginData.startObjs.Active = false;
        SetProgressText("检查更新中", noProgress: true);
        updateDowload = new UpdateDowload();
    }

    protected override void OnFirstFrame() => StartRoutine(StartUp());

    protected override void OnFrame()
    {
        if (m_refresh)
        {
            if (firstFrame)
            {
                firstFrame = false;
                return;
            }

            AdvanceLoadingBar();
        }

        AdvanceDownload();
        ShadeFigures();
    }

    protected override void OnDestroy() => Active = null;
}
