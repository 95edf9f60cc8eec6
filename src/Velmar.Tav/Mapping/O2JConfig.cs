namespace Velmar.Tav;

/// <summary>How data objects are mapped to JSON.</summary>
public struct O2JConfig
{
    /// <summary>The settings of every call that names none.</summary>
    public static O2JConfig Default = new() { omitempty = true };

    /// <inheritdoc cref="O2TConfig.debug"/>
    public bool debug;

    /// <inheritdoc cref="O2TConfig.omitempty"/>
    public bool omitempty;

    /// <inheritdoc cref="JsonEncoderConfig.format"/>
    public bool format;

    /// <inheritdoc cref="JsonEncoderConfig.simpleBinary"/>
    public bool simpleBinary;
}
