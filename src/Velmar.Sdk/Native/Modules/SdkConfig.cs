using Velmar;

namespace VelmarNative;

/// <summary>Who the game is and where it runs, as the native layer told it at initialisation. None of it is stored.</summary>
public sealed class SdkConfig
{
    public static readonly string GameTp = "app";

    public static Env Env = Env.Production;
    public static string? TrellGameId = "";
    public static string? SubGameId = "";
    public static string? GameVersion = "";
    public static string? DeviceId = "";

    public InitResult initResult = new();

    private static SdkConfig? Instance;

    private SdkConfig()
    {
    }

    public static SdkConfig Ins => Instance ??= new SdkConfig();

    public static string EnvString => Env == Env.Production ? "Prod" : "Test";

    public static string VSDKVersion => VSDKInfo.version;
}
