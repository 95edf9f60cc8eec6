using System.Globalization;

namespace VelmarNative;

public static class Extensions
{
    /// <summary>The texts of the object's public properties, static ones too, without those that hold null.</summary>
    public static Dictionary<string, string> ToDictionary(this object source)
    {
        var texts = new Dictionary<string, string>();
        foreach (var property in source.GetType().GetProperties())
        {
            if (property.CanRead && property.GetIndexParameters().Length == 0 && property.GetValue(source) is { } value)
            {
                texts[property.Name] = TextOf(value);
            }
        }

        return texts;
    }

    /// <summary>A value's text, the same in every locale; empty for null.</summary>
    internal static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
