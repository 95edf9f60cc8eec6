namespace Velmar;

/// <summary>An analytics event.</summary>
public sealed class PostGameLogOption
{
    public string? eventName = "";
    public EventType eventType;
    public Dictionary<string, object?> customData = [];
}

/// <summary>A notice for the error collector. The data is required, though it may be empty.</summary>
public sealed class PostAPMLogOption
{
    public string? message;
    public Dictionary<string, object?>? data;
}

public sealed class BusinessOption
{
    public BusinessEventName eventName;
    public BusinessData data = new();
}

public sealed class BusinessData
{
    public string roleId = "";
    public string orderId = "";
    public int level;
    public int power;
}

public enum WallPostLogType
{
    Other = 1,
    Launch = 2,
    Logined = 3,
    ShowPanelTask = 4,
    GoSucc = 5,
    Online = 6,
    ShowBannerTask = 7,
    JumpBack = 8,
}
