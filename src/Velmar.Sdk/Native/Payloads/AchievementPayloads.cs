/// <summary>An achievement as the native layer describes it, with its type as text.</summary>
public class GetTapTapAchievementResponse
{
    public string? achievementId;
    public string? achievementName;
    public string? type;
    public int totalStep;
}

/// <summary>The same fields, for game code that makes up an answer.</summary>
public sealed class MockGetTapTapAchievementResult : GetTapTapAchievementResponse;
