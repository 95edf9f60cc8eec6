using System.Reflection;

namespace Velmar.Host;

/// <summary>
/// Names a static method without parameters that runs when the engine starts, before the first scene loads.
/// It stands on the assembly, not on the method, so that the start does not have to load every type to find it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class EngineStartAttribute(Type type, string method) : Attribute
{
    internal void Invoke()
    {
        var found = type.GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(type.FullName, method);
        found.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
    }
}
