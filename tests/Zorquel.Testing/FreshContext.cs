using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Zorquel.Testing;

/// <summary>A second copy of the project's assemblies, with static state of its own. Everything else is shared.</summary>
internal sealed class FreshContext : AssemblyLoadContext
{
    private const BindingFlags OwnFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public Type Translate(Type type) => IsOurs(type.Assembly.GetName())
        ? LoadFromAssemblyName(type.Assembly.GetName()).GetType(type.FullName!, throwOnError: true)!
        : type;

    public MethodBase Translate(MethodInfo method) => Translate(method.DeclaringType!).Module.ResolveMethod(method.MetadataToken)!;

    /// <summary>Carries a value over: one of our own types field by field, any other as it is.</summary>
    public object? Copy(object? value)
    {
        if (value is null || Translate(value.GetType()) is var type && type == value.GetType())
        {
            return value;
        }

        object copy = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in value.GetType().GetFields(OwnFields))
        {
            // A closure's delegates are the compiler's cache of its lambdas, which the copy fills for itself.
            if (field.GetValue(value) is { } content and not Delegate)
            {
                type.GetField(field.Name, OwnFields)!.SetValue(copy, Copy(content));
            }
        }

        return copy;
    }

    protected override Assembly? Load(AssemblyName name) =>
        IsOurs(name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;

    private static bool IsOurs(AssemblyName name) => name.Name!.Split('.')[0] is "Velmar" or "Zorquel";
}
