using Velmar.IO;

namespace Velmar.Ixo.Rpc;

/// <summary>A frame encoding.</summary>
public interface IEncryptor
{
    byte[] Encrypt(byte[] bytes);

    /// <summary>May change the given bytes. Throws when they are not a frame of this encoding.</summary>
    byte[] Decrypt(byte[] bytes);

    /// <summary>
    /// As <see cref="Decrypt(byte[])"/>, for a payload of <paramref name="mostBytes"/> at most. An encoding that can make
    /// more of a frame than the frame itself refuses a longer one before it is made; the others need not look.
    /// </summary>
    byte[] Decrypt(byte[] bytes, int mostBytes) => Decrypt(bytes);
}

/// <summary>The encoding "".</summary>
public sealed class NullEncryptor : IEncryptor
{
    public byte[] Encrypt(byte[] bytes) => bytes;

    public byte[] Decrypt(byte[] bytes) => bytes;
}

/// <summary>The encoding "x".</summary>
public sealed class XorEncryptor : IEncryptor
{
    public byte[] Encrypt(byte[] bytes) => Xor.Encode(bytes);

    public byte[] Decrypt(byte[] bytes) => Xor.Decode(bytes);
}

/// <summary>The encoding "gx".</summary>
public sealed class GZipXorEncryptor : IEncryptor
{
    public byte[] Encrypt(byte[] bytes) => Gzip.XorEncode(bytes);

    public byte[] Decrypt(byte[] bytes) => Gzip.XorDecode(bytes);

    public byte[] Decrypt(byte[] bytes, int mostBytes) => Gzip.XorDecode(bytes, mostBytes);
}

/// <summary>
/// Stands in for an unknown encoding: it sends frames as they are, and decodes those of five bytes or more by their marker.
/// </summary>
public sealed class AutoEncryptor : IEncryptor
{
    public byte[] Encrypt(byte[] bytes) => bytes;

    public byte[] Decrypt(byte[] bytes) => Decrypt(bytes, Gzip.MaxInflatedLength);

    public byte[] Decrypt(byte[] bytes, int mostBytes) => bytes switch
    {
        { Length: < 5 } => bytes,
        [(byte)'p', (byte)'x', ..] => Encryptor.GetEncryptor(Encoding.X).Decrypt(bytes, mostBytes),
        [(byte)'p', (byte)'k' or (byte)'l', ..] => Encryptor.GetEncryptor(Encoding.GX).Decrypt(bytes, mostBytes),
        _ => bytes,
    };
}
