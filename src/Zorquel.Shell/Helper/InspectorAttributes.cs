using Velmar.Host;

/// <summary>Marks a field that holds a file's name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FileNameAttribute : Attribute;

/// <summary>The label under which an inspector shows the field.</summary>
public sealed class DisplayFieldNameAttribute(string displayName) : InspectorAttribute
{
    public string DisplayName { get; private set; } = displayName;
}

/// <summary>Marks a field that an inspector shows but does not edit.</summary>
public sealed class DisplayOnly : InspectorAttribute;

/// <summary>Marks a field of flags, of which an inspector lets several be chosen.</summary>
public sealed class MultiEnum : InspectorAttribute;
