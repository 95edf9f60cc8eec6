namespace VelmarNative;

public static class UserInfo
{
    /// <summary>The signed-in user's id; empty until the native layer has announced one.</summary>
    public static string? UniqueId = "";
}
