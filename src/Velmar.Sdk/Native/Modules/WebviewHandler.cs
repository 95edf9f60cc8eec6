using Velmar;

namespace VelmarNative;

/// <summary>Pages and apps that the native layer opens. No answer comes.</summary>
public static class WebviewHandler
{
    public static void OpenWebview(OpenWebviewOption opt) => Message.SendToNative("sdk_open_webview", new()
    {
        ["userProtocol"] = opt.userProtocol,
        ["userPrivacy"] = opt.userPrivacy,
        ["url"] = opt.url,
    });

    public static void OpenApp(OpenAppOption opt) =>
        Message.SendToNative("weibo-user-profile-page", new() { ["schemeUrl"] = opt.schemeUrl, ["httpUrl"] = opt.httpUrl });
}
