using Velmar;

namespace VelmarNative;

public static class TGAHandler
{
    public const string actionNamePostGameLog = "report_log_post";

    /// <summary>Sends an analytics event. An option without data is given an empty map.</summary>
    public static void PostGameLog(PostGameLogOption opt)
    {
        opt.customData ??= [];
        Message.Send(actionNamePostGameLog, new ExtraDataPostGameLogRequest
        {
            eventName = opt.eventName,
            eventType = opt.eventType.GetStringValue(),
            extra = opt.customData,
        });
    }
}
