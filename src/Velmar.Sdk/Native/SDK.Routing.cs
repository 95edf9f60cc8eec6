using System.Text.Json;
using Velmar;

namespace VelmarNative;

public sealed partial class SDK
{
    /// <summary>Who gets the whole text of an inbound message, by action name and in the order of matching.</summary>
    public static readonly OrderedDictionary<string, Action<string>> ActionHandlers = new()
    {
        [InitHandler.actionName] = InitHandler.HandleResponse,
        [AccountHandler.actionNameLogin] = AccountHandler.HandleLoginResponse,
        [AccountHandler.actionLogout] = AccountHandler.HandleLogoutResponse,
        [AccountHandler.actionDeleteAccount] = AccountHandler.HandleDeleteAccountResponse,
        [AccountHandler.actionOnGetUserId] = AccountHandler.OnLoginEndResponse,
        [PayHandler.actionNameAOS] = PayHandler.HandlePayResponse,
        [PayHandler.actionNameIOS] = PayHandler.HandlePayResponse,
        [PayHandler.actionOnIOSSupplement] = PayHandler.OnPaySupplementResponse,
        [AdHandler.actionNamePreloadAd] = AdHandler.HandlePreloadAdResponse,
        [AdHandler.actionNameShowAd] = AdHandler.HandleShowAdResponse,
        [JoinGroupHandler.actionName] = JoinGroupHandler.HandleWechatGroupQrCodeResponse,
        [SwitchesHandler.actionName] = SwitchesHandler.HandleResponse,
        [ShareHandler.actionName] = ShareHandler.HandleResponse,
        [ShareHandler.actionNameShareMsg] = ShareHandler.HandleShareMsgResponse,
        [DeviceHandler.actionNameShowModal] = DeviceHandler.HandleShowModalResponse,
        [DeviceHandler.actionNameGetClipboard] = DeviceHandler.HandleGetClipboardTextResponse,
        [NoticeHandler.actionName] = NoticeHandler.HandleNoticeResponse,
    };

    /// <summary>
    /// Hands a message to the entry that its action names, or else to the first entry whose name occurs in the action.
    /// The payload has no say in this, unless the message has no readable action at all.
    /// </summary>
    public static void NativeSendMsgToVSDK(string message)
    {
        Velmar.Console.Log("原生给VSDK的消息: " + message);
        if (FindHandler(ReadAction(message) ?? message) is { } handler)
        {
            handler(message);
        }
        else
        {
            Velmar.Console.Log("未匹配到任何处理逻辑");
        }
    }

    private static Action<string>? FindHandler(string action) => ActionHandlers.TryGetValue(action, out var exact)
        ? exact
        : ActionHandlers.FirstOrDefault(entry => action.Contains(entry.Key, StringComparison.Ordinal)).Value;

    // Reads no further than the action, so that a message which breaks off later is still told apart.
    private static string? ReadAction(string message)
    {
        var reader = new Utf8JsonReader(SdkJson.ToReadable(message));
        try
        {
            while (reader.Read())
            {
                if (reader is { TokenType: JsonTokenType.PropertyName, CurrentDepth: 1 }
                    && "action".Equals(reader.GetString(), StringComparison.OrdinalIgnoreCase))
                {
                    return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                }
            }

            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
