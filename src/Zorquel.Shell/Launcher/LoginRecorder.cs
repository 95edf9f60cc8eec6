using Velmar;
using Velmar.Host;

/// <summary>Reports how far each start gets, as analytics events.</summary>
public static class LoginRecorder
{
    private static readonly string eventName = "game_start";

    private static float lastRecordTime;
    private static LoginType lastRecordType;

    /// <summary>
    /// The steps of the funnel. The game code records those from <see cref="GameInit"/> to <see cref="StartButtonClick"/>.
    /// </summary>
    public enum LoginType
    {
        None,
        VersionCheck,
        ResourceDownload,
        CodeLoad,
        GameInit,
        StartButtonShow,
        StartButtonClick,
        End,
    }

    /// <summary>
    /// Posts the step with the game time since the last one, unless it or a later step has been recorded already.
    /// </summary>
    public static void Record(LoginType type)
    {
        if (lastRecordType >= type)
        {
            return;
        }

        lastRecordType = type;
        Log.Info("Record: " + type);

        float now = FrameTime.GameTime;
        float duration = now - lastRecordTime;
        lastRecordTime = now;

        Platform.PostGameLog(new PostGameLogOption
        {
            eventName = "client_" + eventName,
            eventType = EventType.Track,
            customData = new()
            {
                [eventName + "_cur_time"] = now,
                [eventName + "_duration"] = duration,
                [eventName + "_type"] = type.ToString(),
            },
        });
    }
}
