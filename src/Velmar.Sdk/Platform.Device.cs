/*
 * Logs each device call and hands it on: loading, modal, clipboard and show or back-button
 * listeners to SDK or DeviceHandler, web pages and other apps to WebviewHandler. Nothing is stored
 * here, so listeners live wherever those handlers keep them.
 */
using VelmarNative;

namespace Velmar;

public static partial class Platform
{
    /// <summary>
    /// There is no task to carry a failure, so an exception from writing the option or from the
    /// call below goes straight to the caller.
    /// </summary>
    public static void ShowLoading(ShowLoadingOption opt)
    {
        Print("ShowLoading " + SdkJson.Write(opt));
        SDK.ShowLoading(opt);
    }

    public static void HideLoading()
    {
        Print("HideLoading");
        SDK.HideLoading();
    }

    /// <inheritdoc cref="DeviceHandler.ShowModal"/>
    public static async Task<ShowModalResult> ShowModal(ShowModalOption opt)
    {
        // Only the name is logged, so the option cannot be read back from the log.
        Print("ShowModal");
        return await DeviceHandler.ShowModal(opt);
    }

    /// <inheritdoc cref="DeviceHandler.GetClipboardText"/>
    public static async Task<GetClipboardTextResult> GetClipboardText()
    {
        Print("GetClipboardText");
        return await DeviceHandler.GetClipboardText();
    }

    /// <inheritdoc cref="DeviceHandler.SetClipboardText"/>
    public static async Task SetClipboardText(SetClipboardTextOption opt)
    {
        Print("SetClipboard " + SdkJson.Write(opt));
        await DeviceHandler.SetClipboardText(opt);
    }

    public static void OpenWebview(OpenWebviewOption opt)
    {
        Print("OpenWebview");
        WebviewHandler.OpenWebview(opt);
    }

    public static void OpenApp(OpenAppOption opt)
    {
        Print("OpenApp " + SdkJson.Write(opt));
        WebviewHandler.OpenApp(opt);
    }

    /// <inheritdoc cref="DeviceHandler.OnShow"/>
    public static void OnShow(Action<OnShowResult> action)
    {
        Print("OnShow");
        DeviceHandler.OnShow(action);
    }

    /// <inheritdoc cref="DeviceHandler.OffShow"/>
    public static void OffShow(Action<OnShowResult> action)
    {
        Print("OffShow");
        DeviceHandler.OffShow(action);
    }

    /// <inheritdoc cref="DeviceHandler.OnBackBtnTap"/>
    public static void OnBackBtnTap(Action<BaseResult>? action)
    {
        // Search the log for this text, which differs from the method's name. A null action is
        // passed on as it is.
        Print("OnBackTabTap");
        DeviceHandler.OnBackBtnTap(action);
    }
}
