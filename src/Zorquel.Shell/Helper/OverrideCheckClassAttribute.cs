using System.Reflection;

/// <summary>Marks a base class whose subclasses must follow its override rules, as <see cref="CheckAll"/> verifies.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class OverrideCheckClassAttribute : Attribute
{
    private static readonly BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Checks each class of the module against the rules of its nearest marked base in that module. Only a class's own
    /// declarations count, and methods are matched by name alone.
    /// </summary>
    /// <exception cref="Exception">A rule is broken; the message names the first offending class and method.</exception>
    public static void CheckAll(Assembly assembly)
    {
        var classes = Where(assembly.GetTypes(), type => type.IsClass);
        var bases = Where(classes, type => type.IsDefined(typeof(OverrideCheckClassAttribute), inherit: false));

        foreach (var subclass in classes.Except(bases))
        {
            var markedBase = subclass.BaseType;
            while (markedBase is not null && !bases.Contains(Definition(markedBase)))
            {
                markedBase = markedBase.BaseType;
            }

            if (markedBase is not null)
            {
                Check(subclass, markedBase);
            }
        }
    }

    private static void Check(Type subclass, Type markedBase)
    {
        var declared = subclass.GetMethods(flags | BindingFlags.DeclaredOnly).Select(method => method.Name).ToHashSet();

        if (Marked<MustOverrideFuncAttribute>(markedBase).Find(method => !declared.Contains(method.Name)) is { } missing)
        {
            throw new Exception($"{subclass.Name}必须实现{missing.Name}方法。");
        }

        if (Marked<CantOverrideFuncAttribute>(markedBase).Find(method => declared.Contains(method.Name)) is { } forbidden)
        {
            throw new Exception($"{subclass.Name}不能实现{forbidden.Name}方法。");
        }
    }

    private static Type Definition(Type type) => type.IsGenericType ? type.GetGenericTypeDefinition() : type;

    private static List<MethodInfo> Marked<TRule>(Type markedBase) =>
        Where(markedBase.GetMethods(flags), method => method.IsDefined(typeof(TRule), inherit: false));

    private static List<T> Where<T>(IEnumerable<T> list, Func<T, bool> func) => [.. list.Where(func)];
}

/// <summary>Every subclass of the marked base must declare this method itself.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MustOverrideFuncAttribute : Attribute;

/// <summary>No subclass of the marked base may declare this method.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CantOverrideFuncAttribute : Attribute;
