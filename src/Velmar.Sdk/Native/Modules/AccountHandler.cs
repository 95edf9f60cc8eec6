using Velmar;
using Velmar.Host;

namespace VelmarNative;

/// <summary>The player's account: login, logout, deletion and the user's id.</summary>
public static class AccountHandler
{
    public const string actionNameLogin = "user_login_show_dialog";
    public const string actionLogout = "user-logout";
    public const string actionDeleteAccount = "apple-user-delete";
    public const string actionOnGetUserId = "sdk-get-userId";
    public const string actionGetUserData = "sdk-get-uniqueId";

    private static Promise<LoginResult>? promise;
    private static Promise<object?>? promiseLogout;
    private static Promise<object?>? promiseDeleteAccount;

    /// <summary>Shows the native login dialog and yields the player's credentials.</summary>
    public static Task<LoginResult> DialogLogin() =>
        Exchange.Start(ref promise, actionNameLogin, new ExtraDataDialogLoginRequest { isHiddenClose = true });

    public static Task<object?> Logout() => Exchange.Start(ref promiseLogout, actionLogout, null);

    public static Task<object?> DeleteAccount() => Exchange.Start(ref promiseDeleteAccount, actionDeleteAccount, null);

    public static async Task<GetUserDataResult> GetUserData() =>
        await Message.Communicate<GetUserDataResult>(actionGetUserData, null) ?? throw Answer.Lacks("extra");

    /// <summary>Registers who hears that the user's id is known. Only the first listener ever is taken.</summary>
    public static Task OnLogin(OnLoginOption opt)
    {
        if (opt.listener is not null && !EventEmitter<OnLoginResult>.HasListeners(EventName.Login))
        {
            EventEmitter<OnLoginResult>.On(EventName.Login, opt.listener);
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// A development aid: answers <see cref="GetUserData"/> after a second, in the native layer's place, so of real time as
    /// the native layer's would be.
    /// </summary>
    public static void MockGetUserDataResult() => AnswerAfterASecond().Forget();

    public static void HandleLoginResponse(string message) =>
        Exchange.Settle(promise, Answer.Read<ExtraDataDialogLoginResponse>(message), answer => new LoginResult
        {
            encryptTrellUser = answer.Extra.encryptTrellUser,
            sign = answer.Extra.sign,
            timestamp = unchecked((int)answer.Extra.timestamp),
        });

    public static void HandleLogoutResponse(string message) => Exchange.Settle(promiseLogout, Answer.Read(message));

    public static void HandleDeleteAccountResponse(string message) => Exchange.Settle(promiseDeleteAccount, Answer.Read(message));

    /// <summary>Takes the native layer's event that the user's id is known.</summary>
    public static void OnLoginEndResponse(string message)
    {
        if (Answer.Read<OnLoginResponse>(message) is { Succeeded: true } answer)
        {
            UserInfo.UniqueId = answer.Extra.userId;
            EventEmitter<OnLoginResult>.Emit(EventName.Login, new OnLoginResult { uniqueId = answer.Extra.userId });
        }
    }

    private static async Task AnswerAfterASecond()
    {
        await MainThread.UnscaledDelay(TimeSpan.FromSeconds(1));
        SDK.NativeSendMsgToVSDK(SdkJson.Write(new MsgResponse<GetUserDataResult>
        {
            action = actionGetUserData,
            extra = new GetUserDataResult { uniqueId = "uniqueId666" },
            meta = new Meta(),
        }));
    }

    public sealed class OnLoginResponse
    {
        public string? userId;
    }
}
