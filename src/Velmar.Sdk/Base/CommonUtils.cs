namespace Velmar;

public static class CommonUtils
{
    /// <summary>False only when the object has a public property of that name which holds something.</summary>
    public static bool KeyIsNull(object? obj, string? key) =>
        string.IsNullOrEmpty(key) || obj?.GetType().GetProperty(key)?.GetValue(obj) is null;
}
