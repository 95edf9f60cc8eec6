using Velmar;

namespace VelmarNative;

/// <summary>The native loading indicator.</summary>
public static class LoadingHandler
{
    public const string actionNameShowLoading = "show_loading";
    public const string actionNameHideLoading = "hide_loading";

    public static void ShowLoading(ShowLoadingOption opt) =>
        Message.Send(actionNameShowLoading, new ExtraDataShowLoadingRequest { title = opt.title });

    public static void HideLoading() => Message.Send(actionNameHideLoading, new ExtraDataHideLoadingRequest());
}
