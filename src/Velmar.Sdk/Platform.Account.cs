/*
 * Logs each account call and hands it on to the login and account handlers. OnLogin does not await
 * the task that it starts, so its caller has nothing to wait for.
 */
using Velmar.Host;
using VelmarNative;

namespace Velmar;

public static partial class Platform
{
    /// <inheritdoc cref="AccountHandler.DialogLogin"/>
    public static async Task<LoginResult> Login(LoginType opt)
    {
        Print("Login " + SdkJson.Write(opt));
        // The option has only been logged: DialogLogin takes no argument.
        return await SDK.DialogLogin();
    }

    /// <inheritdoc cref="AccountHandler.OnLogin"/>
    public static void OnLogin(OnLoginOption opt)
    {
        Print("OnLogin");
        AccountHandler.OnLogin(opt).Forget();
    }

    public static async Task<GetUserDataResult> GetUserData()
    {
        Print("GetUserData");
        return await AccountHandler.GetUserData();
    }

    public static async Task<object?> Logout()
    {
        Print("Logout");
        return await AccountHandler.Logout();
    }
}
