using Velmar;

namespace VelmarNative;

/// <summary>The TapTap store's reviews and achievements.</summary>
public static class TapTap
{
    public static void OpenComment() => Message.SendToNative("taptap-review-action", null);

    public static void SwitchAchievementToast(SwitchTapTapAchievementToastOption opt) =>
        Message.SendToNative("taptap-achievement-toast", new() { ["type"] = opt.isOpen ? 1 : 0 });

    public static void ShowAchievementPage() => Message.SendToNative("show-taptap-achievement-page", null);

    /// <summary>Sends an achievement's step count and yields its description. An unknown type fails the task.</summary>
    public static async Task<GetTapTapAchievementResult> GetAchievement(GetTapTapAchievementOption opt)
    {
        var extra = new Dictionary<string, object?> { ["achievementId"] = opt.id, ["step"] = opt.step };
        var answer = await Message.Communicate<GetTapTapAchievementResponse>("taptap-achievement", extra)
            ?? throw Answer.Lacks("extra");
        return new GetTapTapAchievementResult
        {
            achievementId = answer.achievementId,
            achievementName = answer.achievementName,
            type = EnumExtensions.GetEnumValueFromDescription<TapTapAchievementType>(answer.type),
            totalStep = answer.totalStep,
        };
    }
}
