using Velmar.Ixo.Rpc;
using Velmar.Tav;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>Values to frames and back, in the encoding that a client named. A name that it does not know means none.</summary>
internal sealed class FrameCodec(string? encoding)
{
    // Not from the client's registry, which belongs to its main thread.
    private readonly IEncryptor _encoder = encoding switch
    {
        Encoding.X => new XorEncryptor(),
        Encoding.GX => new GZipXorEncryptor(),
        _ => new NullEncryptor(),
    };

    public byte[] Encode(TavValue value) => _encoder.Encrypt(TavUtils.T2D(value));

    /// <summary>The frame's value, or null when it holds none.</summary>
    public TavValue? Decode(byte[] frame)
    {
        try
        {
            return TavUtils.D2T(_encoder.Decrypt(frame));
        }
        catch (Exception)
        {
            return null;
        }
    }
}
