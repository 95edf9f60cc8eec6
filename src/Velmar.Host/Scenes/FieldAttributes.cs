namespace Velmar.Host;

/// <summary>Lets scene data set a field or property that is not public.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>A note on a component's field for authoring tools. The engine itself reads none of them.</summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class InspectorAttribute : Attribute;

/// <summary>A heading above the field.</summary>
public sealed class InspectorHeaderAttribute(string text) : InspectorAttribute
{
    public string Text { get; } = text;
}

/// <summary>Keeps a public field out of the inspector.</summary>
public sealed class InspectorHiddenAttribute : InspectorAttribute;
