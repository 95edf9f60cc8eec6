namespace Velmar.Tav;

/// <summary>
/// The conversions, named source-2-target: O is a data object, T a value tree, D the binary form and J JSON text. They may
/// run on several threads at once, each with data of its own.
/// </summary>
public static partial class TavUtils
{
    public static byte[] T2D(TavValue v)
    {
        using var encoder = BytesEncoder.Get();
        encoder.Encode(v);
        return encoder.Result();
    }

    /// <summary>Reads the first value of <paramref name="data"/>; bytes after it are ignored.</summary>
    public static TavValue D2T(byte[] data)
    {
        using var decoder = BytesDecoder.Get(data);
        return decoder.Decode();
    }
}
