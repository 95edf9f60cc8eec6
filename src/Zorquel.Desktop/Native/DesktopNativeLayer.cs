using System.Text;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>
/// The SDK's other half on a desktop. It does for real what a desktop can, and refuses what needs a provider: it never
/// pretends that a payment, an ad or a share has succeeded.
/// </summary>
/// <param name="art">Not asked for until something is first shown.</param>
/// <exception cref="SettingException">ZORQUEL_SWITCHES does not parse.</exception>
public sealed class DesktopNativeLayer(IClipboard clipboard, Func<OverlayArt> art) : INativeLayer
{
    private const string NoProvider = "The desktop has no provider for this.";
    private const int ProductionEnvironment = 0;

    private readonly FeatureSwitches _switches = new();
    private readonly Overlays _overlays = new(art);
    private readonly Dictionary<string, NativeRequest> _latestBySubject = [];

    private string Device => field ??= DeviceId.LoadOrCreate();

    private GuestAccount Account => field ??= new GuestAccount(Device);

    public void Call(string method, string argument)
    {
        if (method == "_vsdkSendMsgToNative")
        {
            var request = new NativeRequest(argument);
            _latestBySubject.GetValueOrDefault(request.Subject)?.IsOvertaken = true;
            _latestBySubject[request.Subject] = request;
            Serve(request);
        }
        else
        {
            Log.Error($"The native layer has no method {method}.");
        }
    }

    /// <summary>Takes a key before the game does. A dialog keeps it for itself; otherwise Escape is also the back key.</summary>
    public void ReportKey(Key key)
    {
        if (_overlays.TakeKey(key))
        {
            return;
        }

        if (key == Key.Escape)
        {
            ToSdk.BackKey();
        }

        Input.ReportKey(key);
    }

    /// <summary>The window has the focus again, which is a desktop's return to the foreground.</summary>
    public void ReportFocusRegained() => ToSdk.Foreground();

    private static void AnswerWithoutNotices(NativeRequest request) => ToSdk.Success(request, extra =>
    {
        extra.WriteStartArray("list");
        extra.WriteEndArray();
    });

    // Through the SDK's logger, which masks any credentials among the event's properties.
    private static void LogAnalytics(NativeRequest request) =>
        Velmar.Console.Log($"Analytics: {request.Text("eventType")} {request.Text("eventName")} {request["extra"]}");

    private void Serve(NativeRequest request)
    {
        switch (request.Action)
        {
            case "game-init":
                Introduce(request);
                break;
            case "user_login_show_dialog":
                Account.LogIn(request);
                break;
            case "user-logout":
                Account.LogOut(request);
                break;
            case "sdk-get-uniqueId":
                Account.TellUserId(request);
                break;
            case "get-check-switchs":
                _switches.Answer(request);
                break;
            case "get-notice-info":
                AnswerWithoutNotices(request);
                break;
            case "report_log_post":
                LogAnalytics(request);
                break;
            case "sdk-alert":
                _overlays.ShowDialog(request);
                break;
            case "show_loading":
                _overlays.ShowLoading(request.Text("title"));
                break;
            case "hide_loading":
                _overlays.HideLoading();
                break;
            case "sdk-get-passbord":
                ToSdk.Success(request, extra => extra.WriteBase64String("text", Encoding.UTF8.GetBytes(clipboard.Text)));
                break;
            case "sdk-sync-passbord":
                clipboard.Text = request.Text("text");
                break;
            case "sdk_open_webview":
                Links.Open(request.Text("url"));
                break;
            case "weibo-user-profile-page":
                Links.Open(request.Text("httpUrl"));
                break;
            case "preload_ad" or "show_ad":
                ToSdk.Failure(request, NoProvider, extra => extra.WriteString("placementId", request.Text("placementId")));
                break;

            // Nobody waits for these, and an answer to the two about achievements would settle a "taptap-achievement" call.
            case "iap-register-supplement" or "show-inapp-comment" or "taptap-review-action"
                or "taptap-achievement-toast" or "show-taptap-achievement-page":
                Log.Info($"\"{request.Action}\" is ignored. {NoProvider}");
                break;
            default:
                ToSdk.Failure(request, NoProvider);
                break;
        }
    }

    private void Introduce(NativeRequest request) => ToSdk.Success(request, extra =>
    {
        extra.WriteString("gameID", RuntimeEnv.APP_UNION_ID);
        extra.WriteNumber("env", ProductionEnvironment);
        extra.WriteString("gameVersion", RuntimeEnv.APP_VERSION);
        extra.WriteString("channel", "desktop");
        extra.WriteString("distinctId", Device);
        extra.WriteNumber("statusbarheight", Engine.Options.Notch);
    });
}
