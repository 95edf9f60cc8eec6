/*
 * Answers through two helpers. Succeed logs the call and yields a new InitResult as a plain
 * object; Nothing goes through Succeed for its log lines only, then yields the default of its
 * type. Everything awaited is already complete, so no call gives up the thread. The two side-bar
 * queries use neither helper and log nothing.
 */
namespace Velmar;

// Features that only other builds have. Game code that calls them still runs here: each task is complete when it is
// returned, with a fixed result, and nothing reaches the native layer.
public static partial class Platform
{
    /// <summary>
    /// The line is built before the helper starts, so an option that cannot be written throws at
    /// the call instead of failing the task.
    /// </summary>
    public static Task<object?> OpenCustomer(OpenCustomerOption opt) => Succeed("OpenCustomer " + SdkJson.Write(opt));

    public static Task<object?> SetScreenKeep(bool keepScreenOn) => Succeed("SetScreenKeep");

    public static Task<object?> JoinWechatGroup(JoinWechatGroupOption opt) => Succeed("JoinWechatGroup " + SdkJson.Write(opt));

    /// <summary>
    /// Without a line of its own, this call shows in the log only as "debug success".
    /// </summary>
    public static Task<object?> AddGameToSideBar() => Succeed();

    public static Task<object?> DeleteAccount() => Succeed("DeleteAccount");

    public static Task VibrateShort(VibrateShortOption opt) => Succeed("VibrateShort");

    public static Task VibrateLong() => Succeed("VibrateLong");

    /// <summary>
    /// The result is null, so game code must check it before using the button.
    /// </summary>
    public static Task<GameClubButton?> CreateGameClubButton(CreateGameClubButtonOption opt) =>
        Nothing<GameClubButton>("CreateGameClubBtn " + SdkJson.Write(opt));

    public static Task<UserInfoButton?> CreateUserInfoButton(CreateUserInfoButtonOption opt) =>
        Nothing<UserInfoButton>("CreateUserButton " + SdkJson.Write(opt));

    public static Task<WxGameClubDataResult?> GetClubData(VelmarWX.GameClubDataOption opt) =>
        Nothing<WxGameClubDataResult>("GetClubData " + SdkJson.Write(opt));

    public static Task<BatteryInfo?> GetBatteryInfo() => Nothing<BatteryInfo>("GetBatteryInfo");

    public static Task<GetProtocolTextResult?> GetProtocolText() => Nothing<GetProtocolTextResult>("GetProtocolText");

    public static Task<WindowInfo?> GetWindowInfo() => Nothing<WindowInfo>("GetWindowInfo");

    public static Task<MenuButtonBoundingClientRect?> GetMenuButtonBoundingClientRect() =>
        Nothing<MenuButtonBoundingClientRect>("GetMenuButtonBoundingClientRect");

    public static Task<CheckHasJoinedWechatGroupResult?> CheckHasJoinedWechatGroup() =>
        Nothing<CheckHasJoinedWechatGroupResult>("CheckHasJoinedWechatGroup");

    public static Task<SystemInformation?> GetSystemInformation() => Nothing<SystemInformation>();

    /// <summary>
    /// The default of bool is false, so this reports that no shortcut was made, although the log
    /// says "debug success".
    /// </summary>
    public static Task<bool> CreateShortcut() => Nothing<bool>();

    public static Task<bool> IsShortcutExist() => Nothing<bool>();

    public static Task<bool> CanAddToSideBar() => Task.FromResult(false);

    public static Task<bool> CheckIsFromSideBar() => Task.FromResult(false);

    /// <summary>
    /// The default is null for the record types and false for bool. The result of Succeed is
    /// dropped.
    /// </summary>
    private static async Task<T?> Nothing<T>(string? line = null)
    {
        await Succeed(line);
        return default;
    }

    /// <summary>
    /// A null line skips only the first log entry; the one from GetDebugResolve is still written.
    /// </summary>
    private static async Task<object?> Succeed(string? line = null)
    {
        if (line is not null)
        {
            Print(line);
        }

        return await GetDebugResolve();
    }

    /// <summary>
    /// Makes a new record for each call, so a caller that changes its result does not affect
    /// another's.
    /// </summary>
    private static Task<InitResult> GetDebugResolve()
    {
        Print("debug success");
        return Task.FromResult(new InitResult());
    }
}
