/*
 * Takes the player from the launch screen into the game. OnCreate starts the login, which is
 * repeated until it succeeds and then leads to OfferStart. From there a click or the Enter key
 * runs EnterGame as a routine over several frames. The launch screen stays in use throughout, and
 * is told to finish once the home screen stands beneath it.
 */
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

    /// <summary>
    /// The event lives outside this component and would go on calling it after its end. If the
    /// login never got as far as subscribing, this does nothing.
    /// </summary>
    protected override void OnDestroy() => Input.KeyPressed -= PressStartOnEnter;

    private static void Tell(string message) =>
        Platform.ShowModal(new ShowModalOption { title = "Sandbox", content = message }).Forget();

    private async Task LogIn()
    {
        while (IsAlive)
        {
            try
            {
                Launch.EncryptTrellUser = (await Platform.Login(LoginType.Normal)).encryptTrellUser ?? "";
            }
            catch (Exception refusal)
            {
                Log.Warning($"The login failed and is tried again: {refusal.Message}");
                await MainThread.Delay(TimeSpan.FromSeconds(1));
                continue;
            }

            // Outside the try block, so that an error in here is not taken for a failed login and
            // retried, which would attach the click handlers twice.
            OfferStart();
            return;
        }
    }

    private void OfferStart()
    {
        var screen = _launch.loginData;
        foreach (var button in new[] { screen.bbs, screen.customerService, screen.repair, screen.tipBtn, screen.btnChangeServer })
        {
            button.Clicked += () => Tell("A real game would put something here.");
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
        // Opened before the bundle is loaded, so that connecting and loading overlap.
        link.Open(Launch.launchInfo!.game_url, Launch.EncryptTrellUser);

        var home = ABManager.Active.LoadAssetAsync(HomeBundle, "Assets/Home/Home.template.json", typeof(Template));
        yield return home;
        if (home.GetAsset<Template>() is not { } homeScreen)
        {
            // A damaged bundle has been deleted by now, and the next start fetches it again.
            Tell("A file is damaged. Please start the game again.");
            yield break;
        }

        ABManager.Active.RefAB(HomeBundle);
        // There is no limit to this wait: the link itself tries again after a pause when a
        // connection fails.
        while (!link.IsConnected)
        {
            yield return null;
        }

        // Later children are drawn on top: the launch screen keeps covering the new one until it has run its bar out.
        var uiRoot = _launch.SceneObject.Parent;
        homeScreen.Instantiate(uiRoot);
        // The parent stays the same; setting it again moves the launch screen behind the new one
        // in the list of children.
        _launch.SceneObject.SetParent(uiRoot);
        _launch.Finish();
    }
}
