namespace Velmar;

/// <summary>How the app was launched.</summary>
public sealed class AppOptions
{
    public CustomOptions? customOptions;
    public string rawData = "";
    public string origGameId = "";
    public string origUniqueId = "";
    public Dictionary<string, string>? query;
    public ReferrerInfo? referrerInfo;
    public int scene;
    public int? chatType = 0;
}

public sealed class CustomOptions
{
    public string channel = "velmar";
    public string origChannel = "";
    public string shareConfigId = "";
    public string activityId = "";
    public string h_shareCode = "";
    public string pageQuery = "";
    public string boxCode = "";
}

public sealed class ReferrerInfo
{
    public string appId = "";
    public Dictionary<string, string>? extraData;
}

/// <summary>What a listener gets when the app is back in the foreground.</summary>
public sealed class OnShowResult
{
    public int? chatType = 0;
    public string? shareTicket;
    public ReferrerInfo referrerInfo = new();
    public Dictionary<string, string> query = [];
}
