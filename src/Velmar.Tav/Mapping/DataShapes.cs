using System.Collections;
using System.Runtime.CompilerServices;
using Velmar.Reflect;

namespace Velmar.Tav;

/// <summary>What writing and reading must agree on: which types are collections, of what, and which key a member has.</summary>
internal static class DataShapes
{
    /// <summary>The key under which a document names the type of its object.</summary>
    public const string TypeKey = "_t_";

    public static string KeyOf(PropInfo prop) =>
        prop.GetCustomAttribute<TavPropAttribute>()?.alias is { Length: > 0 } alias ? alias : prop.name;

    /// <summary>The item type of a generic list; null for any other type.</summary>
    public static Type? ItemOfList(Type type) =>
        ArgumentsOf(type, typeof(IList), typeof(IList<>)) is [var item, ..] ? item : null;

    /// <summary>The key and value types of a generic dictionary; null for any other type.</summary>
    public static (Type Key, Type Value)? EntryOfDictionary(Type type) =>
        ArgumentsOf(type, typeof(IDictionary), typeof(IDictionary<,>)) is [var key, var value, ..] ? (key, value) : null;

    /// <summary>What a value of the type takes where it is kept: the value itself, or a reference.</summary>
    public static int SizeOf(Type type) => type.IsValueType
        ? (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!
        : IntPtr.Size;

    /// <summary>An instance of a generic class whose type arguments are known only at run time.</summary>
    public static TBase Instantiate<TBase>(Type definition, Type[] typeArguments, params object[] arguments) =>
        (TBase)Activator.CreateInstance(definition.MakeGenericType(typeArguments), arguments)!;

    // The typed interface is asked first: the arguments of a class such as Table<T> : Dictionary<int, T> are not its entry's.
    private static Type[] ArgumentsOf(Type type, Type untyped, Type typed)
    {
        if (!type.IsGenericType || !type.IsAssignableTo(untyped))
        {
            return [];
        }

        var collection = type.GetInterfaces()
            .FirstOrDefault(face => face.IsGenericType && face.GetGenericTypeDefinition() == typed);
        return (collection ?? type).GetGenericArguments();
    }
}
