namespace VelmarNative;

/// <summary>The shapes that the collection service expects.</summary>
internal static class APMReport
{
    /// <summary>One entry. The service wants the traffic counters, which this build does not keep.</summary>
    public static Dictionary<string, object?> Entry(string type, object? ext)
    {
        var noRequests = new { downloadTimes = 0, requestTimes = 0 };
        return new()
        {
            ["type"] = type,
            ["socketInfo"] = new { connectTimes = 0, disconnectTimes = 0 },
            ["requestInfo"] = new { gameSource = noRequests, platformSource = noRequests },
            ["ext"] = ext,
        };
    }

    /// <summary>The body of a post, with the user, the game and the device as they are now.</summary>
    public static Dictionary<string, object?> Body(List<Dictionary<string, object?>> logs) => new()
    {
        ["user"] = new { userId = UserInfo.UniqueId },
        ["game"] = new { gameId = SdkConfig.SubGameId, env = SdkConfig.EnvString, version = SdkConfig.GameVersion },
        ["client"] = new
        {
            DeviceInfo.brand,
            DeviceInfo.model,
            netType = "wifi",
            DeviceInfo.platform,
            sdk = DeviceInfo.version,
            DeviceInfo.system,
            DeviceInfo.version,
        },
        ["logs"] = logs,
    };
}
