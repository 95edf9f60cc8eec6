namespace Velmar;

/// <summary>The milestones that advertising channels count.</summary>
public enum BusinessEventName
{
    GameCharacterCreatedFistTime = 0,
    GameCharacterCreatedNotFirstTime = 1,
    TutorialFinish = 2,
    PaySuccess = 3,
    LevelUp = 4,
    ViewContentMall = 5,
    ViewContentActivity = 6,
}

public static class BusinessEventNameExtensions
{
    private static readonly Dictionary<BusinessEventName, string> BusinessEventNameStrings = new()
    {
        [BusinessEventName.GameCharacterCreatedFistTime] = "game_character_created_first_time",
        [BusinessEventName.GameCharacterCreatedNotFirstTime] = "game_character_created_not_first_time",
        [BusinessEventName.TutorialFinish] = "tutorial_finish",
        [BusinessEventName.PaySuccess] = "pay_success",
        [BusinessEventName.LevelUp] = "level_up",
        [BusinessEventName.ViewContentMall] = "view_content_mall",
        [BusinessEventName.ViewContentActivity] = "view_content_activity",
    };

    /// <summary>The name under which the value goes over the wire.</summary>
    /// <exception cref="KeyNotFoundException">The value is not a declared one.</exception>
    public static string GetStringValue(this BusinessEventName value) => BusinessEventNameStrings[value];
}
