using Velmar;

namespace VelmarNative;

/// <summary>
/// The skeleton to copy for a new handler. It has no entry in <see cref="SDK.ActionHandlers"/> and settles nothing, so
/// its own request is never answered.
/// </summary>
public static class TemplateHandler
{
    public const string actionName = "";

    private static Promise<object?>? promise;

    public static Task<object?> SendMsgToNative() => Exchange.Start(ref promise, actionName, new Dictionary<string, object?>());

    public static void handleResponse(string message) => SdkJson.Read<MsgResponse<MsgResult>>(message);

    public sealed class MsgResult
    {
        public int sequence;
    }
}
