using System.ComponentModel;

namespace Velmar;

public enum TapTapAchievementType
{
    [Description("NORMAL")]
    NORMAL = 0,

    [Description("PLATINUM")]
    PLATINUM = 1,
}

public sealed class GetTapTapAchievementOption
{
    public string? id;
    public int step;
}

public sealed class GetTapTapAchievementResult
{
    public string? achievementId;
    public string? achievementName;
    public TapTapAchievementType type;
    public int totalStep;
}

public sealed class SwitchTapTapAchievementToastOption
{
    public bool isOpen;
}
