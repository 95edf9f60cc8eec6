namespace Velmar.Tav;

public struct JsonEncoderConfig
{
    /// <summary>One item to a line, indented by two spaces to a level.</summary>
    public bool format;

    /// <summary>Byte strings appear as "binary(N)", by their length, instead of in Base64.</summary>
    public bool simpleBinary;
}
