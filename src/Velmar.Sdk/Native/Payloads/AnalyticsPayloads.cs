namespace VelmarNative;

public sealed class ExtraDataPostGameLogRequest
{
    public string? eventName = "";
    public string eventType = "track";
    public Dictionary<string, object?> extra = [];
}
