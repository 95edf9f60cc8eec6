namespace VelmarNative;

/// <summary>The game's user properties, which go with the analytics event of every notice.</summary>
public static class GameUserInfo
{
    private static Dictionary<string, object?> _gameUserInfo = [];

    /// <summary>Keeps the dictionary itself, so the caller's later changes count.</summary>
    public static void SetGameUserInfo(Dictionary<string, object?> gameUserInfo)
    {
        ArgumentNullException.ThrowIfNull(gameUserInfo);
        _gameUserInfo = gameUserInfo;
    }

    /// <summary>A shallow copy, in the same order.</summary>
    public static Dictionary<string, object?> GetGameUserInfo() => new(_gameUserInfo);
}
