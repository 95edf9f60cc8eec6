using System.Collections;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Velmar.Reflect;

/// <summary>
/// Decides whether a name may stand for a type: it must name data, and the runtime may put together the generic or array
/// type that it describes. It looks only at the types that the modules define, since a type, once built, stays for good.
/// </summary>
/// <param name="find">The type of a name that has no parts, or null.</param>
internal sealed class TypeNameRules(Func<TypeName, Type?> find)
{
    // Structs that hold their argument several times multiply when they are nested: six levels can make one of 16 MiB.
    private const int LargestGenericStruct = 256;
    private const int Word = 8;

    // The key of the metadata with which the build marks the engine's own modules.
    private const string EngineMark = "Velmar.Engine";

    // A generic definition on its own is data too, though nothing can be made of it.
    public bool Allow(TypeName name) => name.IsSimple ? find(name) is { } type && IsData(type) : SizeOf(name) is not null;

    // The room that a field of that type takes; null when the name is refused.
    private long? SizeOf(TypeName name)
    {
        if (name.IsArray)
        {
            return SizeOf(name.GetElementType()) is null ? null : Word;
        }

        var arguments = name.GetGenericArguments();
        if (name.IsPointer
            || name.IsByRef
            || find(name.IsSimple ? name : name.GetGenericTypeDefinition()) is not { } type
            || type.GetGenericArguments().Length != arguments.Length
            || !IsData(type))
        {
            return null;
        }

        long?[] sizes = [.. arguments.Select(SizeOf)];
        long? size = sizes.Contains(null) ? null : SizeOf(type, position => sizes[position]!.Value);
        return type.IsGenericType && size > LargestGenericStruct ? null : size;
    }

    // An estimate that gives every field at least a word. An argument is asked for only where a field holds it: a struct may
    // well mention itself in the arguments of its fields.
    private static long SizeOf(Type type, Func<int, long> sizeOfArgument)
    {
        if (type.IsGenericParameter)
        {
            return sizeOfArgument(type.GenericParameterPosition);
        }

        if (!type.IsValueType || !type.ContainsGenericParameters)
        {
            return Math.Max(RuntimeHelpers.SizeOf(type.IsValueType ? type.TypeHandle : typeof(object).TypeHandle), Word);
        }

        var (definition, arguments) = (type.GetGenericTypeDefinition(), type.GetGenericArguments());
        long fields = definition.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Sum(field => SizeOf(field.FieldType, position => SizeOf(arguments[position], sizeOfArgument)));
        return Math.Max(fields, Word) * (definition.GetCustomAttribute<InlineArrayAttribute>()?.Length ?? 1);
    }

    // A named type, and each of its arguments, is made and filled. With a free choice among the framework's classes, a few
    // bytes could set the capacity of a StringBuilder. A list or dictionary class is filled as a collection, never by its
    // members; any other collection class, such as a set, a queue or a comparer, would be made and filled by its members.
    // What the engine keeps to itself, such as the program's player of sound, is no message's business either; the game's
    // own types are its data whatever their visibility, except what the compiler made for it, such as a closure.
    private static bool IsData(Type type) => IsFramework(type.Assembly)
        ? type.IsVisible
            && (type == typeof(string)
                || type == typeof(object)
                || type.IsValueType
                || (type is { IsGenericType: true, IsAbstract: false }
                    && type.Namespace!.StartsWith("System.Collections.", StringComparison.Ordinal)
                    && (type.IsAssignableTo(typeof(IList)) || type.IsAssignableTo(typeof(IDictionary)))))
        : type.IsVisible || (!IsEngine(type.Assembly) && !IsCompilerGenerated(type));

    private static bool IsFramework(Assembly module) => module.FullName?.Split('.', ',') is ["System" or "Microsoft", ..];

    // The build marks each module of the engine.
    private static bool IsEngine(Assembly module) =>
        module.GetCustomAttributes<AssemblyMetadataAttribute>().Any(data => data is { Key: EngineMark, Value: "true" });

    private static bool IsCompilerGenerated(Type? type) =>
        type is not null && (type.IsDefined(typeof(CompilerGeneratedAttribute)) || IsCompilerGenerated(type.DeclaringType));
}
