using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

/// <summary>The frame encoders by name, for the socket and the HTTP path alike.</summary>
public static class Encryptor
{
    private static readonly AutoEncryptor autoEncryptor = new();

    private static readonly Dictionary<string, IEncryptor> encryptors = new()
    {
        [Encoding.GX] = new GZipXorEncryptor(),
        [Encoding.X] = new XorEncryptor(),
        [Encoding.NULL] = new NullEncryptor(),
    };

    /// <summary>Replaces any encoder of that name. A connection or delegate that has taken the old one keeps it.</summary>
    public static void RegisterEncryptor(string name, IEncryptor encryptor) => encryptors[name] = encryptor;

    /// <summary>The encoder of that name, or the <see cref="AutoEncryptor"/>. No name counts as the empty one.</summary>
    public static IEncryptor GetEncryptor(string? name) => encryptors.GetValueOrDefault(name ?? Encoding.NULL, autoEncryptor);

    /// <summary>The message in a frame, whose bytes may be changed on the way. Throws when the frame holds none.</summary>
    public static ReceiveMsg DecodeMsg(byte[] bytes, IEncryptor encryptor) =>
        TavUtils.D2O<ReceiveMsg>(encryptor.Decrypt(bytes), false) ?? throw new InvalidDataException("data is not a message");
}
