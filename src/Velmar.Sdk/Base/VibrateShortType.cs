namespace Velmar;

public enum VibrateShortType
{
    Heavy = 0,
    Medium = 1,
    Light = 2,
}

public static class VibrateShortTypeExtensions
{
    private static readonly Dictionary<VibrateShortType, string> VibrateShortTypeStrings = new()
    {
        [VibrateShortType.Heavy] = "heavy",
        [VibrateShortType.Medium] = "medium",
        [VibrateShortType.Light] = "light",
    };

    /// <summary>The name under which the value goes over the wire.</summary>
    /// <exception cref="KeyNotFoundException">The value is not a declared one.</exception>
    public static string GetStringValue(this VibrateShortType value) => VibrateShortTypeStrings[value];
}
