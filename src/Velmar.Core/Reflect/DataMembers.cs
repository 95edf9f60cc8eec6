using System.Reflection;

namespace Velmar.Reflect;

/// <summary>Finds the members that hold a type's data: inherited ones first, then in the order of their declaration.</summary>
internal static class DataMembers
{
    private const BindingFlags PublicInstance = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>The properties with a public getter or setter, indexers aside.</summary>
    public static IEnumerable<PropertyInfo> Properties(Type type) =>
        InOrder(type.GetProperties(PublicInstance).Where(property => property.GetIndexParameters().Length == 0))
            .Select(AsDeclared);

    /// <summary>The public fields. One that a derived type hides is left out: code that uses the type never sees it.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type) =>
        InOrder(type.GetFields(PublicInstance).GroupBy(field => field.Name, (_, same) => same.MaxBy(Generation)!));

    private static IEnumerable<T> InOrder<T>(IEnumerable<T> members)
        where T : MemberInfo => members.OrderBy(Generation).ThenBy(member => member.MetadataToken);

    private static int Generation(MemberInfo member)
    {
        int ancestors = 0;
        for (var type = member.DeclaringType!.BaseType; type is not null; type = type.BaseType)
        {
            ancestors++;
        }

        return ancestors;
    }

    // Seen through a derived type, a property hides its private accessor.
    private static PropertyInfo AsDeclared(PropertyInfo property) =>
        property.DeclaringType!.GetProperties(PublicInstance | BindingFlags.DeclaredOnly)
            .First(property.HasSameMetadataDefinitionAs);
}
