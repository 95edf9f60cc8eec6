namespace Velmar.Tav;

/// <summary>How data objects are mapped to values and bytes.</summary>
public struct O2TConfig
{
    /// <summary>The settings of every call that names none.</summary>
    public static O2TConfig Default = new() { omitempty = true };

    /// <summary>An object that is met a second time is logged and written as null.</summary>
    public bool debug;

    /// <summary>Members that hold null are left out. Zero, false and empty texts are always written.</summary>
    public bool omitempty;

    /// <summary>In a tree, an object of another type than the declared one starts with its type's name under "_t_".</summary>
    public bool encodeTypeInfo;
}
