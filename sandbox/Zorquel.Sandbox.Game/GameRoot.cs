using System.Collections;
using Velmar;
using Velmar.Host;

namespace Zorquel.Sandbox.Game;

/// <summary>
/// Where the launcher hands over: logs the player in, waits for the start button, connects and shows the first screen.
/// </summary>
[Requires(typeof(ServerLink))]
public sealed class GameRoot : Component
{
    private const string HomeBundle = "UI/Home";

    private Launch _launch = null!;

    protected override void OnCreate()
    {
        Log.Info("Hello from the sandbox's game");
        LoginRecorder.Record(LoginRecorder.LoginType.GameInit);
        _launch = Launch.Active!;
        LogIn().Forget();
    }

    protected override void OnDestroy() => Input.KeyPressed -= PressStartOnEnter;

    private static void ExplainEmptyButton() =>
        Platform.ShowModal(new ShowModalOption { title = "Sandbox", content = "A real game would put something here." }).Forget();

    private async Task LogIn()
    {
        var account = await Platform.Login(LoginType.Normal);
        Launch.EncryptTrellUser = account.encryptTrellUser ?? "";

        var screen = _launch.loginData;
        foreach (var button in new[] { screen.bbs, screen.customerService, screen.repair, screen.tipBtn, screen.btnChangeServer })
        {
            button.Clicked += ExplainEmptyButton;
        }

        screen.login.Clicked += () => StartRoutine(EnterGame());
        Input.KeyPressed += PressStartOnEnter;
        ShowButtons(true);
        LoginRecorder.Record(LoginRecorder.LoginType.StartButtonShow);
    }

    private void PressStartOnEnter(Key key)
    {
        if (key == Key.Enter)
        {
            _launch.loginData.login.Click();
        }
    }

    private void ShowButtons(bool shown)
    {
        _launch.loginData.btnsRoot.Active = shown;
        _launch.loginData.startObjs.Active = shown;
        _launch.loginData.descObjs.Active = !shown;
    }

    private IEnumerator EnterGame()
    {
        LoginRecorder.Record(LoginRecorder.LoginType.StartButtonClick);
        ShowButtons(false);
        _launch.ShowLoading(skipOneFrame: false);

        var link = GetComponent<ServerLink>()!;
        link.Open(Launch.launchInfo!.game_url, Launch.EncryptTrellUser);

        var home = ABManager.Active.LoadAssetAsync(HomeBundle, "Assets/Home/Home.template.json", typeof(Template));
        yield return home;
        ABManager.Active.RefAB(HomeBundle);
        while (!link.IsConnected)
        {
            yield return null;
        }

        // Later children are drawn on top: the launch screen keeps covering the new one until it has run its bar out.
        var uiRoot = _launch.SceneObject.Parent;
        home.GetAsset<Template>()?.Instantiate(uiRoot);
        _launch.SceneObject.SetParent(uiRoot);
        _launch.Finish();
    }
}
