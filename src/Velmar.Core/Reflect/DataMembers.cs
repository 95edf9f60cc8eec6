using System.Reflection;

namespace Velmar.Reflect;

/// <summary>Finds the members that hold a type's data: inherited ones first, then in the order of their declaration.</summary>
internal static class DataMembers
{
    private const BindingFlags PublicInstance = BindingFlags.Instance | BindingFlags.Public;
    private const BindingFlags Declared = PublicInstance | BindingFlags.DeclaredOnly;

    /// <summary>The properties with a public getter or setter. Indexers are left out, and so is one that is overridden.</summary>
    public static PropertyInfo[] Properties(Type type)
    {
        // Each is taken from the type that declares it: seen through a derived type, a property hides its private accessor.
        var visible = type.GetProperties(PublicInstance);
        return Array.FindAll(
            BaseFirst(type, declarer => declarer.GetProperties(Declared)),
            property => property.GetIndexParameters().Length == 0 && visible.Any(property.HasSameMetadataDefinitionAs));
    }

    /// <summary>The public fields. One that a derived type hides is left out: code that uses the type never sees it.</summary>
    public static FieldInfo[] Fields(Type type)
    {
        var fields = BaseFirst(type, declarer => declarer.GetFields(Declared));
        return Array.FindAll(fields, field => field == fields.Last(namesake => namesake.Name == field.Name));
    }

    /// <summary>
    /// The property's getter and setter, either null when it has none. Where it overrides only one of them, the other is the
    /// one that it inherits.
    /// </summary>
    public static (MethodInfo? Getter, MethodInfo? Setter) AccessorsOf(PropertyInfo property)
    {
        var origin = (property.GetMethod ?? property.SetMethod)!.GetBaseDefinition();
        var first = origin.DeclaringType!.GetProperties(Declared | BindingFlags.NonPublic).FirstOrDefault(declared =>
            declared.GetMethod?.HasSameMetadataDefinitionAs(origin) == true
            || declared.SetMethod?.HasSameMetadataDefinitionAs(origin) == true);
        return (property.GetMethod ?? first?.GetMethod, property.SetMethod ?? first?.SetMethod);
    }

    // The runtime lists the members of one type in the order of their declaration.
    private static T[] BaseFirst<T>(Type? type, Func<Type, T[]> declaredBy) =>
        type is null ? [] : [.. BaseFirst(type.BaseType, declaredBy), .. declaredBy(type)];
}
