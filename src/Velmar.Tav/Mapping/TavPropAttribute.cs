namespace Velmar.Tav;

/// <summary>Changes how one member of a data object is mapped.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TavPropAttribute : Attribute
{
    /// <summary>The member is never written. It is still filled when its key arrives.</summary>
    public bool ignore;

    /// <summary>When not empty, the key under which the member is written and read.</summary>
    public string? alias;
}
