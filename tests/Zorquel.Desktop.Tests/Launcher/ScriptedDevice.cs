/*
 * Stands in for the native side of the launcher in tests that run without a window. Start puts the
 * device into the host's options, then starts the host and loads the content bundle; the scene may
 * be loaded only after that. The launcher's messages arrive in Call, which picks the answer by
 * action and delivers it through NativeBridge in the same call. Tests set failures and switches
 * beforehand, and read the recorded events and links afterwards.
 */
using System.Text.Json.Nodes;
using Velmar.Host;

namespace Zorquel.Desktop.Tests.Launcher;

/// <summary>A device without a window, whose native layer answers the launcher as a test has set it up.</summary>
internal sealed class ScriptedDevice(TestHost host) : INativeLayer
{
    /// <summary>
    /// With 2, the first two "game-init" messages fail (2 &gt; 0, 1 &gt; 0) and the third succeeds;
    /// the count then runs below zero and causes no more failures.
    /// </summary>
    public int InitFailuresLeft { get; set; }

    public int LoginFailuresLeft { get; set; }

    /// <summary>The answer for "RES_TEST" and "AUDIT", as JSON; null to fail the query.</summary>
    public string? Switches { get; set; } = "[0,0]";

    public List<JsonNode> AnalyticsEvents { get; } = [];

    public List<string> OpenedLinks { get; } = [];

    public void Start(string server)
    {
        host.Options = host.Options with
        {
            GameServer = server,
            NativeLayer = this,
            Browser = link => OpenedLinks.Add(link.AbsoluteUri),
        };
        host.Start();
        Bundle.FromFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
    }

    public Launch LoadFirstScene()
    {
        Scene.LoadAsync("Launch");
        host.Step();
        return Launch.Active!;
    }

    public Launch StartLauncher(Deployment deployment)
    {
        Start(deployment.Address);
        return LoadFirstScene();
    }

    /// <summary>Runs until the game's root object stands, or is known not to come.</summary>
    public void RunToHandOver() =>
        host.StepUntil(() => SceneObject.Find("xRoot") is not null || host.Log.Has("load asset error : "));

    /// <summary>
    /// An action without a case is ignored and gets no answer.
    /// </summary>
    public void Call(string method, string argument)
    {
        var message = JsonNode.Parse(argument)!;
        switch ((string)message["action"]!)
        {
            case "game-init":
                Answer("""{"gameID":"zorql_mix","env":1}""", failed: InitFailuresLeft-- > 0);
                break;
            case "get-check-switchs":
                // The sequence number goes back unchanged, so that the answer carries the number
                // of its query.
                var sequence = message["extra"]!["sequence"];
                Answer($$"""{"sequence":{{sequence}},"data":{{Switches ?? "[]"}}}""", failed: Switches is null);
                break;
            case "user_login_show_dialog":
                Answer("""{"encryptTrellUser":"user"}""", failed: LoginFailuresLeft-- > 0);
                break;
            case "report_log_post":
                AnalyticsEvents.Add(message["extra"]!);
                break;
        }

        // Repeats the action of the message and marks failure only by errCode 1; the extra data is
        // sent either way.
        void Answer(string extra, bool failed) => NativeBridge.Deliver(
            "EngineBridge",
            "CallStaticMethodViaReflection",
            "VelmarNative.SDK|NativeSendMsgToVSDK|"
                + $$$"""{"action":"{{{message["action"]}}}","extra":{{{extra}}},"meta":{"errCode":{{{(failed ? 1 : 0)}}}}}""");
    }
}
