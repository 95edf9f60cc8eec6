namespace Velmar.Host;

/// <summary>Names a companion that is added ahead of this component when the object lacks it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresAttribute(Type companion) : Attribute
{
    public Type Companion { get; } = companion;
}
