using System.ComponentModel;
using System.Reflection;

namespace Velmar;

/// <summary>Turns enumeration members into their descriptions and back.</summary>
public static class EnumExtensions
{
    /// <summary>The member's description, or its name when it has none.</summary>
    public static string GetDescription(this Enum value) =>
        DescriptionOf(value.GetType().GetField(value.ToString())) ?? value.ToString();

    /// <summary>The first declared member whose description or name is exactly that text.</summary>
    /// <exception cref="ArgumentException">No member matches.</exception>
    public static T GetEnumValueFromDescription<T>(string? description) where T : struct, Enum
    {
        foreach (var member in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if ((DescriptionOf(member) ?? member.Name) == description || member.Name == description)
            {
                return (T)member.GetValue(null)!;
            }
        }

        throw new ArgumentException($"Not found: {description}", nameof(description));
    }

    private static string? DescriptionOf(FieldInfo? member) => member?.GetCustomAttribute<DescriptionAttribute>()?.Description;
}
