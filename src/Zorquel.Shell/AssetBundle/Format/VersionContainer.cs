using System.Buffers.Binary;

/// <summary>
/// The scrambled wrapper around version records and the game's code module: filler length (2 bytes), filler, key (2),
/// payload length (4), payload, filler. It keeps the content from casual eyes and is no protection.
/// </summary>
public static class VersionContainer
{
    private const int KeySize = 2;
    private const int HeaderSize = KeySize + sizeof(int);

    /// <summary>Wraps the payload between runs of random bytes. Without those, equal input gives equal bytes.</summary>
    public static byte[] Wrap(
        ReadOnlySpan<byte> payload, ReadOnlySpan<byte> key, ushort leadingFiller = 0, int trailingFiller = 0)
    {
        byte[] container = new byte[checked(sizeof(ushort) + leadingFiller + HeaderSize + payload.Length + trailingFiller)];
        BinaryPrimitives.WriteUInt16LittleEndian(container, leadingFiller);
        Random.Shared.NextBytes(container.AsSpan(sizeof(ushort), leadingFiller));

        var header = container.AsSpan(sizeof(ushort) + leadingFiller);
        key[..KeySize].CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[KeySize..], payload.Length);
        Scramble(payload, key, header[HeaderSize..]);
        Random.Shared.NextBytes(header[(HeaderSize + payload.Length)..]);
        return container;
    }

    /// <summary>The payload, whatever key it was wrapped with.</summary>
    /// <exception cref="InvalidDataException">A length in the container does not fit the bytes that are there.</exception>
    public static byte[] Unwrap(ReadOnlySpan<byte> container)
    {
        if (!BinaryPrimitives.TryReadUInt16LittleEndian(container, out ushort filler)
            || container.Length < sizeof(ushort) + filler + HeaderSize)
        {
            throw new InvalidDataException($"Not a container: its {container.Length} bytes end before the payload begins.");
        }

        var header = container[(sizeof(ushort) + filler)..];
        var rest = header[HeaderSize..];
        int length = BinaryPrimitives.ReadInt32LittleEndian(header[KeySize..]);
        if (length < 0 || length > rest.Length)
        {
            throw new InvalidDataException($"Not a container: it announces {length} bytes of payload and has {rest.Length}.");
        }

        byte[] payload = new byte[length];
        Scramble(rest[..length], header[..KeySize], payload);
        return payload;
    }

    private static void Scramble(ReadOnlySpan<byte> source, ReadOnlySpan<byte> key, Span<byte> target)
    {
        for (int i = 0; i < source.Length; i++)
        {
            target[i] = (byte)(source[i] ^ key[i & 1]);
        }
    }
}
