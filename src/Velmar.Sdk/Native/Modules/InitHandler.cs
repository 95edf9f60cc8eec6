using Velmar;

namespace VelmarNative;

public static class InitHandler
{
    public const string actionName = "game-init";

    private static Promise<InitResult>? promise;

    /// <summary>Asks the native layer to initialise, and to say who the game and the device are.</summary>
    public static Task<InitResult> Init() =>
        Exchange.Start(ref promise, actionName, new ExtraDataInitRequest { vsdkVersion = VSDKInfo.version });

    /// <summary>
    /// A success settles the call, then fills <see cref="SdkConfig"/> and starts the error collector. The caller
    /// resumes between the two, so it must read the result that it was given and not the configuration.
    /// </summary>
    public static void HandleResponse(string message)
    {
        var answer = Answer.Read<ExtraDataInitResponse>(message);
        if (Exchange.RejectsFailure(promise, answer))
        {
            return;
        }

        var extra = answer.Extra;
        var env = extra.env == 0 ? Env.Production : Env.Test;
        promise.Resolve(new InitResult
        {
            gameId = extra.gameID,
            distinctId = extra.distinctId,
            env = env,
            gameVersion = extra.gameVersion,
            channel = extra.channel,
            statusbarheight = extra.statusbarheight,
        });

        SdkConfig.SubGameId = extra.gameID;
        SdkConfig.GameVersion = extra.gameVersion;
        SdkConfig.Env = env;
        SdkConfig.DeviceId = extra.distinctId;
        APMHandler.Instance.Init();
    }
}
