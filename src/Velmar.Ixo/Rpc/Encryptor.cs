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

    /// <summary>
    /// The message in a frame, whose bytes may be changed on the way. All that the message makes, its payload too, is paid
    /// from the budget of the frame as it arrived, and so is each later conversion of its body.
    /// </summary>
    /// <exception cref="InvalidDataException">The frame holds no message, or one that makes far more than its size.</exception>
    public static ReceiveMsg DecodeMsg(byte[] bytes, IEncryptor encryptor)
    {
        long allowance = Budget.AllowanceOf(bytes.Length);
        var budget = new Budget(allowance);
        byte[] payload = encryptor.Decrypt(bytes, (int)Math.Min(budget.Left, int.MaxValue));
        if (payload != bytes)
        {
            budget.Spend(payload.Length);
        }

        using var decoder = BytesDecoder.Get(payload, budget);
        var msg = TavUtils.D2O(decoder, null, typeof(ReceiveMsg)) as ReceiveMsg
            ?? throw new InvalidDataException("data is not a message");
        msg.PayFrom(allowance);
        return msg;
    }
}
