using Velmar;
using Velmar.Host;
using VelmarNative;

[assembly: EngineStart(typeof(Platform), nameof(Platform.AutoPrintSDKInfo))]
[assembly: EngineStart(typeof(SdkJson), nameof(SdkJson.Prepare))]

namespace Velmar;

/// <summary>The platform SDK as the launcher and the game see it. Call it on the main thread.</summary>
/// <remarks>
/// An operation that returns a task has sent its message by then, and never throws: every failure is the task's. A
/// refusal by the native layer is a <see cref="NativeCallException"/>. There are no time-outs, but a call that is
/// repeated before its answer fails in the next frame, in favour of the later one; only switch queries may wait side by side.
/// </remarks>
public static partial class Platform
{
    /// <summary>Initialises the native layer and yields who the game and the device are. The option is only logged.</summary>
    public static async Task<InitResult> Init(InitOption? opt)
    {
        Print("Init " + SdkJson.Write(opt));
        Print("NATIVEGAME");
        return await SDK.Init();
    }

    /// <summary>A new record with its defaults: this build is launched without options.</summary>
    public static AppOptions GetLaunchOption()
    {
        Print("GetLaunchOption");
        return new AppOptions();
    }

    /// <inheritdoc cref="SwitchesHandler.CheckSwitches"/>
    public static async Task<Dictionary<string, SwitchStatus>> CheckSwitches(CheckSwitchesOption opt)
    {
        Print("CheckSwitches " + SdkJson.Write(opt));
        return await SwitchesHandler.CheckSwitches(opt);
    }

    /// <inheritdoc cref="NoticeHandler.GetNotice"/>
    public static async Task<GetNoticeResult> GetNotice(GetNoticeOption opt)
    {
        Print("GetNotice " + SdkJson.Write(opt));
        return await NoticeHandler.GetNotice(opt);
    }

    /// <inheritdoc cref="TGAHandler.PostGameLog"/>
    public static void PostGameLog(PostGameLogOption opt) => SDK.PostGameLog(opt);

    /// <inheritdoc cref="APMHandler.PostAPMLog"/>
    public static void PostAPMLog(PostAPMLogOption opt)
    {
        Print("PostAPMLog " + SdkJson.Write(opt));
        APMHandler.Instance.PostAPMLog(opt);
    }

    /// <summary>Sets the user properties that go with every notice. Later changes to the dictionary count too.</summary>
    public static void SetGameUserInfo(Dictionary<string, object?> opt)
    {
        Print("SetGameUserInfo " + SdkJson.Write(opt));
        GameUserInfo.SetGameUserInfo(opt);
    }

    internal static void AutoPrintSDKInfo()
    {
        Print("VSDK version:" + VSDKInfo.version);
        Print("VSDK tag time:" + VSDKInfo.tagTime);
        Print("VSDK pre commitId:" + VSDKInfo.commitId);
    }

    private static void Print(string str) => Log.Info("[Platform]: " + str);
}
